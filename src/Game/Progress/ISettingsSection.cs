using System.Diagnostics.CodeAnalysis;

namespace Threefold;

/// <summary>A group of desktop settings: public fields with defaults, read and written by name.</summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public interface ISettingsSection
{
    /// <summary>Brings every field back into its range after a read (a hand-edited or hostile file).</summary>
    void Sanitize();
}

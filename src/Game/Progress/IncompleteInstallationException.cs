namespace Threefold;

/// <summary>The game cannot start: its assets folder lacks files, or holds broken ones (<see cref="StartUpAssets"/>).</summary>
public sealed class IncompleteInstallationException(IReadOnlyList<string> problems) : Exception(StartUpAssets.Message(problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

namespace Vorrel;

/// <summary>
/// A record that can tell damage in its stored text. The store asks before it hands a copy out: a
/// copy in which any record finds damage counts as damaged as a whole, and the next copy is read.
/// </summary>
public interface ISaveDataCheck
{
    /// <summary>
    /// What is wrong with <paramref name="data"/> (the record's stored text, or null when a file
    /// that exists does not hold the record), or null when nothing is.
    /// </summary>
    string? FindDamage(string? data);
}

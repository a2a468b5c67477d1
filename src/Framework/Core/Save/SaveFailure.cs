namespace Vorrel;

/// <summary>A save that did not reach the disk: the path it failed on and why, in the player's words.</summary>
public sealed record SaveFailure(string Path, string Cause, string Detail)
{
    public const string DiskFull = "the disk is full";
    public const string ReadOnly = "the disk is read-only";
    public const string NotAllowed = "the data folder may not be written";
    public const string FolderIsAFile = "the data folder is a file";
    public const string Unknown = "the data folder cannot be written";

    // Unix error numbers come through as the HResult of an IOException; Windows ones in its low word.
    private const int UnixNoSpace = 28;
    private const int UnixReadOnly = 30;
    private const int WindowsDiskFull = 112;
    private const int WindowsHandleDiskFull = 39;
    private const int WindowsWriteProtect = 19;

    /// <summary>The cause of <paramref name="error"/>; <paramref name="folderIsAFile"/> when the data folder's path holds a file.</summary>
    public static string CauseOf(Exception error, bool folderIsAFile)
    {
        if (folderIsAFile)
        {
            return FolderIsAFile;
        }
        if (error is UnauthorizedAccessException)
        {
            return NotAllowed;
        }
        if (error is IOException io)
        {
            var code = io.HResult;
            var low = code & 0xFFFF;
            var windows = unchecked((uint)code) >> 16 == 0x8007;
            if (code == UnixNoSpace || (windows && low is WindowsDiskFull or WindowsHandleDiskFull))
            {
                return DiskFull;
            }
            if (code == UnixReadOnly || (windows && low == WindowsWriteProtect))
            {
                return ReadOnly;
            }
        }
        return Unknown;
    }
}

using System.Text;
using Threefold.Engine;

namespace Vorrel;

/// <summary>
/// The store for everything kept between runs. Records (<see cref="ISaveData"/>) register under a
/// name in the mandatory or the optional group; each group is one file in the save directory,
/// scrambled with the device identifier, with the file it replaced kept as a "_"-prefixed backup.
/// <para>
/// A save never leaves the player without progress: the new file is written beside the old one,
/// flushed to disk and renamed into place, so after a crash at any instant the main file or the
/// backup holds the last or the previous save. A file that does not decode is moved aside under a
/// ".corrupt-" name and logged instead of being read as a new player or overwritten.
/// </para>
/// Every file error is caught, logged as an error and reported as false.
/// </summary>
public sealed partial class SaveGameManager : Singleton<SaveGameManager>
{
    public const string MANDATORY_SAVE_NAME = "mwovjtpamcjaytifnhyqlbprths";
    public const string OPTIONAL_SAVE_NAME = "nalgowuthvnapqyewngoapwvz";

    /// <summary>Prefix of a group file's backup.</summary>
    public const string BackupPrefix = "_";

    /// <summary>Suffix of the file a save writes before renaming it into place.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Marks a file that did not decode and was moved aside (followed by a time stamp).</summary>
    public const string CorruptMarker = ".corrupt-";

    private static readonly UTF8Encoding textEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    internal readonly SaveGameDictionary mMandatory = new();
    internal readonly SaveGameDictionary mOptional = new();

    private readonly string? fixedSavePath;
    private readonly string? fixedDeviceId;
    private readonly IFileSystem files;
    private bool emptyKeyReported;

    private SaveGameManager()
        : this(null, null, PlatformServices.Files)
    {
    }

    /// <summary>A store on its own directory, key and file system (tests; the game uses <c>I</c>).</summary>
    internal SaveGameManager(string? savePath, string? deviceId, IFileSystem files)
    {
        fixedSavePath = savePath;
        fixedDeviceId = deviceId;
        this.files = files;
    }

    private string SavePath => fixedSavePath ?? Utility.GetSavePath();

    private string DeviceId => fixedDeviceId ?? Utility.GetUDID();

    /// <summary>Record name → record; enumerates in registration order.</summary>
    public sealed class SaveGameDictionary : SerializableDictionary<string, ISaveData>
    {
    }

    /// <summary>Record name → stored JSON text; the form of a group file.</summary>
    public sealed class LoadGameDictionary : SerializableDictionary<string, string?>
    {
    }

    public void RegisterMandatoryData(string name, ISaveData data) => mMandatory[name] = data;

    public void RegisterOptionalData(string name, ISaveData data) => mOptional[name] = data;

    /// <summary>
    /// Writes each selected group in which a record changed. True when every selected group was
    /// written or had nothing to write; a group that failed keeps its records marked as changed,
    /// so the next save writes them again.
    /// </summary>
    public bool Save(bool mandatory, bool optional, bool hasBackup)
    {
        var saved = true;
        if (mandatory)
        {
            saved &= SaveGroup(mMandatory, MANDATORY_SAVE_NAME, hasBackup);
        }
        if (optional)
        {
            saved &= SaveGroup(mOptional, OPTIONAL_SAVE_NAME, hasBackup);
        }
        return saved;
    }

    public void Load(bool mandatory, bool optional, bool notification)
    {
        if (mandatory)
        {
            LoadGroup(mMandatory, MANDATORY_SAVE_NAME);
        }
        if (optional)
        {
            LoadGroup(mOptional, OPTIONAL_SAVE_NAME);
        }
        if (!notification)
        {
            return;
        }
        if (mandatory)
        {
            foreach (var record in mMandatory.Values.ToArray())
            {
                record.OnAllDataLoaded();
            }
        }
        if (optional)
        {
            foreach (var record in mOptional.Values.ToArray())
            {
                record.OnAllDataLoaded();
            }
        }
    }

    /// <summary>
    /// Scrambles <paramref name="data"/> in place and makes it the content of save directory +
    /// <paramref name="fileName"/>; with <paramref name="hasBackup"/> the replaced file becomes the backup.
    /// </summary>
    public bool SaveToFile(string fileName, byte[] data, bool hasBackup) =>
        SaveToFile(fileName, data, hasBackup, keepUnreadable: false);

    /// <param name="keepUnreadable">
    /// The files hold group text: a main file or backup that does not decode is moved aside
    /// rather than replaced.
    /// </param>
    private bool SaveToFile(string fileName, byte[] data, bool hasBackup, bool keepUnreadable)
    {
        string? temporary = null;
        try
        {
            var directory = SavePath;
            var main = directory + fileName;
            var backup = directory + BackupPrefix + fileName;
            temporary = main + TemporarySuffix;
            SimpleEncrypt(data);
            WriteDurably(temporary, data);
            // Neither the main file nor the backup is replaced while it holds something unreadable.
            if (keepUnreadable && files.Exists(main) && !Decodes(main))
            {
                SetAside(main);
            }
            if (hasBackup && files.Exists(main))
            {
                if (keepUnreadable && files.Exists(backup) && !Decodes(backup))
                {
                    SetAside(backup);
                }
                // From here until the next rename only the backup holds the last save; both
                // renames are single steps, so there is no instant without it.
                files.Move(main, backup, overwrite: true);
            }
            files.Move(temporary, main, overwrite: true);
            files.SyncDirectory(TrimmedDirectory(directory));
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.Message);
            if (temporary != null)
            {
                TryDelete(temporary);
            }
            return false;
        }
    }

    /// <summary>
    /// Reads save directory + <paramref name="fileName"/>, or its backup when it does not exist, and
    /// descrambles it. <paramref name="hasBackup"/> is not consulted.
    /// </summary>
    public bool LoadFromFile(string fileName, out byte[] data, bool hasBackup = true)
    {
        data = [];
        try
        {
            var directory = SavePath;
            var main = directory + fileName;
            var backup = directory + BackupPrefix + fileName;
            if (files.Exists(main))
            {
                data = files.ReadAllBytes(main);
            }
            else if (files.Exists(backup))
            {
                data = files.ReadAllBytes(backup);
            }
            else
            {
                return false;
            }
            SimpleEncrypt(data);
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.Message);
            data = [];
            return false;
        }
    }

    /// <summary>XOR with the UTF-8 bytes of the device identifier, repeated; applying it twice restores the data.</summary>
    public void SimpleEncrypt(byte[] data)
    {
        var key = Encoding.UTF8.GetBytes(DeviceId);
        if (key.Length == 0)
        {
            // No identifier, no key: the bytes stay as they are rather than failing every save.
            if (!emptyKeyReported)
            {
                emptyKeyReported = true;
                EngineLog.Warning("device identifier is empty; save files are not scrambled");
            }
            return;
        }
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= key[i % key.Length];
        }
    }

    public string StringToEncryptBase64(string data)
    {
        var bytes = Encoding.UTF8.GetBytes(data);
        SimpleEncrypt(bytes);
        return Convert.ToBase64String(bytes);
    }

    public string EncryptBase64ToString(string data)
    {
        var bytes = Convert.FromBase64String(data);
        SimpleEncrypt(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Deletes the group file and its backup where they exist.</summary>
    public bool DeleteSave(string fileName)
    {
        try
        {
            var directory = SavePath;
            foreach (var path in new[] { directory + fileName, directory + BackupPrefix + fileName, directory + fileName + TemporarySuffix })
            {
                if (files.Exists(path))
                {
                    files.Delete(path);
                }
            }
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.Message);
            return false;
        }
    }

    public void DeleteAll()
    {
        DeleteSave(MANDATORY_SAVE_NAME);
        DeleteSave(OPTIONAL_SAVE_NAME);
        mMandatory.Clear();
        mOptional.Clear();
    }
}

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
/// backup holds the last or the previous save. Beside each file lies a digest of its bytes (a
/// ".sum" file; the save file's own form is unchanged, and a file without one is trusted). A file
/// whose digest does not match, that does not decode, or in which a record finds damage
/// (<see cref="ISaveDataCheck"/>) is moved aside under a ".corrupt-" name and logged, and the next
/// copy is read; nothing damaged is ever read as a new player or overwritten.
/// </para>
/// Every file error is caught, logged as an error naming the path and reported as false; a failed
/// write is also raised as <see cref="SaveFailed"/>.
/// </summary>
public sealed partial class SaveGameManager : Singleton<SaveGameManager>
{
    public const string MANDATORY_SAVE_NAME = "mwovjtpamcjaytifnhyqlbprths";
    public const string OPTIONAL_SAVE_NAME = "nalgowuthvnapqyewngoapwvz";

    /// <summary>Prefix of a group file's backup.</summary>
    public const string BackupPrefix = "_";

    /// <summary>Suffix of the file a save writes before renaming it into place.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Marks a damaged file that was moved aside (followed by a time stamp).</summary>
    public const string CorruptMarker = ".corrupt-";

    /// <summary>Suffix of the digest kept beside each save file (the save file itself is as it always was).</summary>
    public const string DigestSuffix = ".sum";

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

    /// <summary>Raised when a save does not reach the disk.</summary>
    public event Action<SaveFailure>? SaveFailed;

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
        SaveToFile(fileName, data, hasBackup, keptFrom: null);

    /// <param name="keptFrom">
    /// The group the files hold: a main file or backup that is damaged for it is moved aside
    /// rather than replaced. Null for a plain file.
    /// </param>
    private bool SaveToFile(string fileName, byte[] data, bool hasBackup, SaveGameDictionary? keptFrom)
    {
        string? temporary = null;
        var expected = fixedSavePath ?? PlatformServices.DataPathWithoutCreating + "/";
        var step = expected;
        try
        {
            var directory = SavePath;
            var folder = TrimmedDirectory(directory);
            // The folder may have been deleted while the game runs; every save makes it again.
            files.CreateDirectory(folder);
            var main = directory + fileName;
            var backup = directory + BackupPrefix + fileName;
            temporary = main + TemporarySuffix;
            SimpleEncrypt(data);
            step = temporary;
            WriteDurably(temporary, data);
            WriteDurably(temporary + DigestSuffix, DigestOf(data));
            step = main;
            // Neither the main file nor the backup is replaced while it holds something damaged.
            if (keptFrom != null && files.Exists(main) && FindDamage(main, keptFrom) != null)
            {
                SetAside(main);
            }
            // Every step below leaves each copy either with its own digest or with none (and a copy
            // without a digest is trusted), so a crash between any two never makes a good copy look
            // damaged.
            if (hasBackup && files.Exists(main))
            {
                step = backup;
                if (keptFrom != null && files.Exists(backup) && FindDamage(backup, keptFrom) != null)
                {
                    SetAside(backup);
                }
                DeleteIfThere(backup + DigestSuffix, folder);
                // From here until the next rename only the backup holds the last save; both
                // renames are single steps, so there is no instant without it.
                files.Move(main, backup, overwrite: true);
                files.SyncDirectory(folder);
                if (files.Exists(main + DigestSuffix))
                {
                    files.Move(main + DigestSuffix, backup + DigestSuffix, overwrite: true);
                    files.SyncDirectory(folder);
                }
            }
            step = main;
            DeleteIfThere(main + DigestSuffix, folder);
            files.Move(temporary, main, overwrite: true);
            files.SyncDirectory(folder);
            files.Move(temporary + DigestSuffix, main + DigestSuffix, overwrite: true);
            files.SyncDirectory(folder);
            return true;
        }
        catch (Exception ex)
        {
            ReportFailure(step, expected, ex);
            if (temporary != null)
            {
                TryDelete(temporary);
                TryDelete(temporary + DigestSuffix);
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
            var main = directory + fileName;
            var backup = directory + BackupPrefix + fileName;
            var temporary = main + TemporarySuffix;
            foreach (var path in new[] { main, main + DigestSuffix, backup, backup + DigestSuffix, temporary, temporary + DigestSuffix })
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

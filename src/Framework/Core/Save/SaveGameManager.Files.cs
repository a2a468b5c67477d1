using System.Globalization;
using System.Text;
using Threefold.Engine;

namespace Vorrel;

public sealed partial class SaveGameManager
{
    private bool SaveGroup(SaveGameDictionary group, string fileName, bool hasBackup)
    {
        var changed = new List<ISaveData>();
        foreach (var record in group.Values)
        {
            if (record.DataChanged)
            {
                changed.Add(record);
            }
        }
        if (changed.Count == 0)
        {
            return true;
        }
        var stored = new LoadGameDictionary();
        byte[] bytes;
        try
        {
            foreach (var (name, record) in group)
            {
                stored[name] = JsonUtility.ToJson(record.GetData());
                record.DataChanged = false;
            }
            bytes = Encoding.UTF8.GetBytes(JsonUtility.ToJson(stored));
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.Message);
            MarkChanged(changed);
            return false;
        }
        if (SaveToFile(fileName, bytes, hasBackup, keepUnreadable: true))
        {
            return true;
        }
        // The changes are not on disk: keep them marked so the next save tries again.
        MarkChanged(changed);
        return false;
    }

    private static void MarkChanged(List<ISaveData> records)
    {
        foreach (var record in records)
        {
            record.DataChanged = true;
        }
    }

    private void LoadGroup(SaveGameDictionary group, string fileName)
    {
        var stored = ReadGroup(fileName) ?? new LoadGameDictionary();
        foreach (var (name, record) in group.ToArray())
        {
            record.SetData(stored.TryGetValue(name, out var value) && value != null ? value : "");
        }
    }

    /// <summary>
    /// The first of the main file and its backup that reads, decodes and parses; null when neither
    /// does (a first run). A file that reads but does not decode is moved aside.
    /// </summary>
    private LoadGameDictionary? ReadGroup(string fileName)
    {
        string directory;
        try
        {
            directory = SavePath;
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.Message);
            return null;
        }
        foreach (var path in new[] { directory + fileName, directory + BackupPrefix + fileName })
        {
            byte[] bytes;
            try
            {
                if (!files.Exists(path))
                {
                    continue;
                }
                bytes = files.ReadAllBytes(path);
                SimpleEncrypt(bytes);
            }
            catch (Exception ex)
            {
                EngineLog.Error(ex.Message);
                continue;
            }
            if (TryParse(bytes, out var stored, out var problem))
            {
                return stored;
            }
            EngineLog.Error($"save file {path} does not decode ({problem}); reading the next copy");
            try
            {
                SetAside(path);
            }
            catch (Exception ex)
            {
                EngineLog.Error(ex.Message);
            }
        }
        return null;
    }

    private static bool TryParse(byte[] plain, out LoadGameDictionary stored, out string problem)
    {
        stored = new LoadGameDictionary();
        problem = "";
        try
        {
            var text = textEncoding.GetString(plain);
            stored = JsonUtility.FromJson<LoadGameDictionary>(text)
                ?? throw new FormatException("the text is null");
            return true;
        }
        catch (Exception ex) when (ex is FormatException or DecoderFallbackException or InvalidCastException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>True when the file at <paramref name="path"/> descrambles into a group file.</summary>
    private bool Decodes(string path)
    {
        var bytes = files.ReadAllBytes(path);
        SimpleEncrypt(bytes);
        return TryParse(bytes, out _, out _);
    }

    private void WriteDurably(string path, byte[] data)
    {
        using var stream = files.Create(path);
        stream.Write(data, 0, data.Length);
        files.FlushToDisk(stream);
    }

    /// <summary>Renames an unreadable file to a new name of its own, so nothing ever overwrites it.</summary>
    private void SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = path + CorruptMarker + stamp;
        for (var n = 2; files.Exists(target); n++)
        {
            target = path + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        files.Move(path, target, overwrite: false);
        EngineLog.Error($"unreadable save file {path} kept as {target}");
    }

    private void TryDelete(string path)
    {
        try
        {
            if (files.Exists(path))
            {
                files.Delete(path);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Warning("leftover save file not removed: " + ex.Message);
        }
    }

    private static string TrimmedDirectory(string directory) =>
        directory.Length > 1 ? directory.TrimEnd('/', '\\') : directory;
}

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
        if (SaveToFile(fileName, bytes, hasBackup, keptFrom: group))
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
        var stored = ReadGroup(group, fileName) ?? new LoadGameDictionary();
        foreach (var (name, record) in group.ToArray())
        {
            record.SetData(stored.TryGetValue(name, out var value) && value != null ? value : "");
        }
    }

    /// <summary>
    /// The first of the main file and its backup that reads and is sound for the group; null when
    /// neither does (a first run, or both damaged). A damaged copy is moved aside; one that cannot
    /// be read at all is left where it is.
    /// </summary>
    private LoadGameDictionary? ReadGroup(SaveGameDictionary group, string fileName)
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
        // A copy whose only fault is its digest: read only when no copy is sound, rather than
        // starting a new player (files written by a store without digests over ours look so).
        (string Path, LoadGameDictionary Stored)? digestOnly = null;
        foreach (var path in new[] { directory + fileName, directory + BackupPrefix + fileName })
        {
            LoadGameDictionary? stored;
            string? damage;
            bool onlyDigest;
            try
            {
                if (!files.Exists(path))
                {
                    continue;
                }
                damage = FindDamage(path, group, out stored, out onlyDigest);
            }
            catch (Exception ex)
            {
                EngineLog.Error($"save file {path} cannot be read or judged: {ex.Message}");
                continue;
            }
            if (damage == null)
            {
                return stored;
            }
            if (onlyDigest && stored != null)
            {
                digestOnly ??= (path, stored);
            }
            EngineLog.Error($"save file {path} is damaged ({damage}); reading the next copy");
            try
            {
                SetAside(path);
            }
            catch (Exception ex)
            {
                EngineLog.Error(ex.Message);
            }
        }
        if (digestOnly is { } last)
        {
            EngineLog.Warning($"no copy matches its digest; reading {last.Path} (kept aside), whose record reads as sound");
            return last.Stored;
        }
        return null;
    }

    private string? FindDamage(string path, SaveGameDictionary group) => FindDamage(path, group, out _, out _);

    /// <summary>
    /// What makes the copy at <paramref name="path"/> unusable for <paramref name="group"/>, or null
    /// when it is sound. File errors and failed checks are thrown: a copy that cannot be read or
    /// judged is not damaged.
    /// </summary>
    /// <param name="onlyDigest">True when the digest is all that is wrong; <paramref name="stored"/> then holds what the copy reads as.</param>
    private string? FindDamage(string path, SaveGameDictionary group, out LoadGameDictionary? stored, out bool onlyDigest)
    {
        stored = null;
        onlyDigest = false;
        var bytes = files.ReadAllBytes(path);
        var digestPath = path + DigestSuffix;
        var digestFails = files.Exists(digestPath) && !DigestMatches(bytes, files.ReadAllBytes(digestPath));
        SimpleEncrypt(bytes);
        if (!TryParse(bytes, out var parsed, out var problem))
        {
            return "it does not decode: " + problem;
        }
        foreach (var (name, record) in group)
        {
            if (record is not ISaveDataCheck check)
            {
                continue;
            }
            var text = parsed.TryGetValue(name, out var value) ? value : null;
            // A check that throws could not judge the copy (its own data is missing, say): the
            // copy is then treated as unreadable, never as damaged, so it is not set aside.
            var damage = check.FindDamage(text);
            if (damage != null)
            {
                return $"the record \"{name}\" {damage}";
            }
        }
        stored = parsed;
        onlyDigest = digestFails;
        return digestFails ? "its digest does not match" : null;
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

    /// <summary>The digest kept beside a file: SHA-256 of its bytes as stored, in hexadecimal.</summary>
    private static byte[] DigestOf(byte[] stored) => Encoding.ASCII.GetBytes(Convert.ToHexStringLower(Sha256.HashData(stored)));

    private static bool DigestMatches(byte[] stored, byte[] digest)
    {
        // It tells damage, not forgery: no one gains from timing the comparison.
        return digest.AsSpan().SequenceEqual(DigestOf(stored));
    }

    private void DeleteIfThere(string path, string folder)
    {
        if (files.Exists(path))
        {
            files.Delete(path);
            files.SyncDirectory(folder);
        }
    }

    private void ReportFailure(string path, string directory, Exception error)
    {
        var folderIsAFile = false;
        try
        {
            folderIsAFile = files.Exists(TrimmedDirectory(directory));
        }
        catch (Exception)
        {
            // The cause is then told from the error alone.
        }
        var failure = new SaveFailure(path, SaveFailure.CauseOf(error, folderIsAFile), error.Message);
        EngineLog.Error($"progress could not be saved to {path}: {failure.Cause} ({error.Message})");
        try
        {
            SaveFailed?.Invoke(failure);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    private void WriteDurably(string path, byte[] data)
    {
        using var stream = files.Create(path);
        stream.Write(data, 0, data.Length);
        files.FlushToDisk(stream);
    }

    /// <summary>Renames a damaged file to a new name of its own, so nothing ever overwrites it.</summary>
    private void SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = path + CorruptMarker + stamp;
        for (var n = 2; files.Exists(target); n++)
        {
            target = path + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        files.Move(path, target, overwrite: false);
        // Its digest goes with it, so the next file under that name does not inherit it.
        if (files.Exists(path + DigestSuffix))
        {
            files.Move(path + DigestSuffix, target + DigestSuffix, overwrite: false);
        }
        EngineLog.Error($"damaged save file {path} kept as {target}");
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

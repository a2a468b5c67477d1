/*
 * Produces one stable identifier string per device and holds it in a static field until it is
 * forgotten. The first read of Current asks the platform for a machine id and hashes it; a null
 * answer leads to a random id read from, or written to, a file in the data folder. File and access
 * errors on either path are logged and lead to the next choice, ending with a random id that is
 * not stored. Both kinds of id are 32 lowercase hex digits when made here.
 */
using System.Diagnostics;
using System.Text;

namespace Threefold.Engine;

/// <summary>
/// The device identifier: a salted hash of the machine's own identifier where the OS has one,
/// otherwise a per-installation identifier made once and kept in the data folder. Found once per
/// process.
/// </summary>
internal static class DeviceIdentity
{
    /// <summary>
    /// Guards identifier; held through the whole lookup, so concurrent first readers wait and then
    /// get the same value.
    /// </summary>
    private static readonly object gate = new();
    private static string? identifier;

    static DeviceIdentity() => StaticState.Register(Forget);

    public static string Current
    {
        get
        {
            lock (gate)
            {
                if (identifier == null)
                {
                    var machineId = ReadMachineId();
                    identifier = machineId != null ? HashIdentifier(machineId) : InstallationId();
                }
                return identifier;
            }
        }
    }

    /// <summary>
    /// Makes the next read of Current look everything up again. A machine or stored id comes back
    /// the same, but one made for this run only is replaced by a different one.
    /// </summary>
    public static void Forget()
    {
        lock (gate)
        {
            identifier = null;
        }
    }

    internal static string HashIdentifier(string raw)
    {
        // Salted with the game's name so the id cannot be matched with other programs' ids.
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes("Threefold:" + raw.Trim()));
        // 32 hex digits are the first 16 of the hash's 32 bytes, the same length as a Guid in "N"
        // format.
        return Convert.ToHexStringLower(hash)[..32];
    }

    private static string InstallationId()
    {
        string dataDirectory;
        try
        {
            dataDirectory = PlatformServices.PersistentDataPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("no data directory for the installation id, using one for this run only: " + ex.Message);
            return Guid.NewGuid().ToString("N");
        }
        return GetOrCreateInstallationId(dataDirectory);
    }

    internal static string GetOrCreateInstallationId(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, PlatformServices.InstallationIdFileName);
        try
        {
            var existing = ReadIdFile(path);
            if (existing != null)
            {
                return existing;
            }
            var created = Guid.NewGuid().ToString("N");
            // The process id keeps two starting processes from writing the same temporary file,
            // and the move lets the final name appear only with its content complete.
            var temporary = path + "." + Environment.ProcessId + ".tmp";
            File.WriteAllText(temporary, created);
            try
            {
                // Not overwriting: if another process made one first, both keep using that one.
                File.Move(temporary, path, overwrite: false);
                return created;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process won the race: drop our file and adopt its id, or keep ours if
                // that file reads as blank.
                File.Delete(temporary);
                return ReadIdFile(path) ?? created;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("installation id could not be kept, using one for this run only: " + ex.Message);
            return Guid.NewGuid().ToString("N");
        }
    }

    /// <summary>
    /// Null means missing or blank; read errors pass to the caller, which handles them.
    /// </summary>
    private static string? ReadIdFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var text = File.ReadAllText(path).Trim();
        return text.Length > 0 ? text : null;
    }

    private static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
                {
                    var id = ReadIdFile(path);
                    if (id != null)
                    {
                        return id;
                    }
                }
                return null;
            }
            if (OperatingSystem.IsWindows())
            {
                using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
                // A missing key, a missing value, a non-string and an empty string all give null.
                return key?.GetValue("MachineGuid") as string is { Length: > 0 } guid ? guid : null;
            }
            if (OperatingSystem.IsMacOS())
            {
                return ReadMacPlatformUuid();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            EngineLog.Warning("machine id unreadable: " + ex.Message);
        }
        return null;
    }

    private static string? ReadMacPlatformUuid()
    {
        try
        {
            var start = new ProcessStartInfo("ioreg", "-rd1 -c IOPlatformExpertDevice")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            // Read to the end before waiting, since a child blocked on a full pipe would not exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(2000);
            const string marker = "\"IOPlatformUUID\" = \"";
            var at = output.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0)
            {
                return null;
            }
            var begin = at + marker.Length;
            var end = output.IndexOf('"', begin);
            // With the marker at 0 and a five-character value, begin is 20 and end 25. An empty
            // value gives end equal to begin and a missing closing quote gives -1, so both return
            // null.
            return end > begin ? output[begin..end] : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Covers ioreg failing to start; null sends Current on to the installation id.
            return null;
        }
    }
}

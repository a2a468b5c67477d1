using System.Diagnostics;
using System.Globalization;

namespace WindowBench;

/// <summary>What the process as a whole costs: processor time of all its threads and resident memory.</summary>
internal static class ProcessMeter
{
    /// <summary>User and system time of every thread, the software renderer's too.</summary>
    public static TimeSpan Cpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    public static long ResidentBytes() => StatusKilobytes("VmRSS:") * 1024;

    /// <summary>The highest resident size the process has had so far.</summary>
    public static long PeakResidentBytes() => StatusKilobytes("VmHWM:") * 1024;

    private static long StatusKilobytes(string field)
    {
        if (!File.Exists("/proc/self/status"))
        {
            using var self = Process.GetCurrentProcess();
            return field == "VmHWM:" ? self.PeakWorkingSet64 / 1024 : self.WorkingSet64 / 1024;
        }
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                var digits = line[field.Length..].Trim().Split(' ')[0];
                return long.Parse(digits, CultureInfo.InvariantCulture);
            }
        }
        return 0;
    }
}

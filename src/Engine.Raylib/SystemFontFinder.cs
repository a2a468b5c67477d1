using System.Diagnostics;
using System.Globalization;

namespace Threefold.Engine.Raylib;

/// <summary>Finds a sans-serif font file of the system, regular and bold, without loading it.</summary>
public static class SystemFontFinder
{
    /// <summary>
    /// In order of preference. {0} becomes nothing or "-Bold", {1} "Regular" or "Bold": the first
    /// entry gives DejaVuSans.ttf or DejaVuSans-Bold.ttf, the fourth LiberationSans-Regular.ttf or
    /// LiberationSans-Bold.ttf.
    /// </summary>
    private static readonly string[] LinuxFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans{0}.ttf",
        "/usr/share/fonts/TTF/DejaVuSans{0}.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans{0}.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-{1}.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-{1}.ttf",
    };

    /// <summary>The regular and the bold face; either may be null when none is found.</summary>
    public static (string? Regular, string? Bold) Find()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return (FirstExisting(Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")),
                FirstExisting(Path.Combine(fonts, "segoeuib.ttf"), Path.Combine(fonts, "arialbd.ttf")));
        }
        if (OperatingSystem.IsMacOS())
        {
            return (FirstExisting("/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Geneva.ttf"),
                FirstExisting("/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"));
        }
        var regular = FontConfigMatch("sans-serif") ?? FirstExisting(LinuxFallbacks.Select(p => string.Format(CultureInfo.InvariantCulture, p, "", "Regular")).ToArray());
        // The fixed paths are tried only when fc-match is missing, fails or names a file that is
        // refused.
        var bold = FontConfigMatch("sans-serif:bold") ?? FirstExisting(LinuxFallbacks.Select(p => string.Format(CultureInfo.InvariantCulture, p, "-Bold", "Bold")).ToArray());
        // fontconfig answers with its best match even when no bold face exists.
        return (regular, bold == regular ? null : bold);
    }

    /// <summary>The file fontconfig picks for a pattern, if it is an outline font raylib can read.</summary>
    public static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var output = ReadToEnd(process.StandardOutput.BaseStream).Trim();
            if (!process.WaitForExit(3000) || process.ExitCode != 0)
            {
                return null;
            }
            return IsOutlineFont(output) && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The pipe read as a file: a pipe stream reads through a socket on Unix, and loading the
    /// sockets for one line of text at start-up keeps some 1.5 MiB of the process resident.
    /// </summary>
    private static string ReadToEnd(Stream pipe)
    {
        if (pipe is not System.IO.Pipes.PipeStream { SafePipeHandle: var handle } || OperatingSystem.IsWindows())
        {
            using var plain = new StreamReader(pipe);
            return plain.ReadToEnd();
        }
        using var file = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd();
    }

    private static bool IsOutlineFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The first path that exists wins, so argument order is preference; null when none does.
    /// </summary>
    private static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists);
}

/*
 * Runs the generator once into two in-memory sinks, then either compares the assets with the disk
 * or writes them there. The root folder is settled first, from the arguments or by FindRoot, so a
 * wrong folder stops the run before anything is generated. The exit code is 0 for success, 1 for
 * differences found and 2 for no valid root.
 */
namespace Threefold.AssetGen;

/// <summary>
/// Regenerates every picture and sound under assets/. Usage:
/// <c>dotnet run --project tools/AssetGen -- [repo root] [--verify] [--no-sheets]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var verify = args.Contains("--verify");
        var sheetsWanted = !args.Contains("--no-sheets");
        // The first argument without leading dashes is the root, wherever it stands; unknown
        // options are ignored.
        var rootArg = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        var root = rootArg is not null ? Path.GetFullPath(rootArg) : FindRoot();
        // A root given by hand must hold the marker file too.
        if (root is null || !File.Exists(Path.Combine(root, "Threefold.slnx")))
        {
            Console.Error.WriteLine("Repository root not found (a folder holding Threefold.slnx); pass it as the first argument.");
            return 2;
        }

        var assets = new AssetSink();
        var sheets = new AssetSink();
        Generator.Run(assets, sheets);

        if (verify)
        {
            // This branch returns before both WriteTo calls, and the review sheets are not
            // compared.
            var differing = assets.Differences(root);
            foreach (var path in differing)
            {
                Console.WriteLine("differs: " + path);
            }

            Console.WriteLine(differing.Count == 0
                ? $"verify: all {assets.Files.Count} files match byte for byte ({assets.TotalBytes} bytes)"
                : $"verify: {differing.Count} of {assets.Files.Count} files differ");
            return differing.Count == 0 ? 0 : 1;
        }

        assets.WriteTo(root);
        Console.WriteLine($"wrote {assets.Files.Count} files, {assets.TotalBytes} bytes, under {root}");
        if (sheetsWanted)
        {
            sheets.WriteTo(root);
            Console.WriteLine($"wrote {sheets.Files.Count} review sheets to tools/out/");
        }

        return 0;
    }

    private static string? FindRoot()
    {
        // Climbs from the working directory first, then from the program's own folder, and the
        // nearest match wins.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        return null;
    }
}

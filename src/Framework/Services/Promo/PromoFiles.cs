using System.Globalization;

namespace Vorrel.Promo;

/// <summary>How a promotion's downloads are named in the data directory.</summary>
public static class PromoFiles
{
    /// <summary>The 32-bit name hash: two interleaved multiply-by-33, xor accumulators.</summary>
    public static int Hash(string name)
    {
        unchecked
        {
            var a = 5381;
            var b = 5381;
            for (var i = 0; i < name.Length; i++)
            {
                var c = name[i];
                if (c == 0)
                {
                    break;
                }
                if ((i & 1) == 0)
                {
                    a = (a * 33) ^ c;
                }
                else
                {
                    b = (b * 33) ^ c;
                }
            }
            return a + b * 1566083941;
        }
    }

    /// <summary>
    /// The last path segment of an address, without its query, cut before its first ".";
    /// null for a missing address or one without "/".
    /// </summary>
    public static string? BaseName(string? address)
    {
        if (string.IsNullOrEmpty(address) || !address.Contains('/'))
        {
            return null;
        }
        var query = address.IndexOf('?');
        var path = query >= 0 ? address[..query] : address;
        var segment = path[(path.LastIndexOf('/') + 1)..];
        var dot = segment.IndexOf('.');
        return dot >= 0 ? segment[..dot] : segment;
    }

    public static string FileName(string directory, string baseName, string extension) =>
        directory + Hash(baseName).ToString(CultureInfo.InvariantCulture) + "." + extension;
}

/*
 * Feeds generated text to the PromoData reader and checks what comes out. Three sources are mixed:
 * scrambled seeds, well-formed JSON around awkward addresses, and plain noise. FuzzRun hands each
 * text to ReadsOrRefuses, which either accepts a FormatException or goes on to test the record and
 * the file names that PromoFiles derives from its addresses.
 */
using CsCheck;
using Threefold.Engine;
using Threefold.TestSupport;
using Vorrel.Promo;
using Xunit.Abstractions;

namespace Framework.Tests.Services;

/// <summary>
/// Promotion records as they might arrive from outside, scrambled or hostile: each either reads
/// into a record or is refused with the reader's own error, names no local file, and yields file
/// names that stay inside the download folder.
/// </summary>
public class PromoRecordFuzzTests(ITestOutputHelper output)
{
    private const string Alphabet = "{}[],:\"\\/.?=#%&0123456789-+eEaz_ \n\0~é";

    /// <summary>
    /// The second and third seeds carry local paths, an oversized number and unknown nested
    /// members, so scrambling starts close to the troublesome shapes.
    /// </summary>
    private static readonly string[] Seeds =
    {
        """{"actionType":"store","actionValue":"app","width":"320","height":"180","videoUrl":"https://cdn.example/v/spring_sale.mp4?v=2","imageUrl":"https://cdn.example/i/spring_sale.png","promoUrl":"https://example.invalid/app"}""",
        """{"videoUrl":"https://cdn.example/v/a.b.c.mp4","imageUrl":"img.png","VideoFileDownloaded":"/etc/passwd","ImageFileDownloaded":"C:\\Windows\\win.ini","width":99999999999}""",
        """{"videoUrl":"../../../home/user/.ssh/id_rsa","imageUrl":"file:///etc/shadow","promoUrl":"","extra":{"nested":[1,2,{"deep":true}]}}""",
    };

    /// <summary>Addresses a hostile record might hold.</summary>
    private static readonly Gen<string> Address = Gen.OneOf(
        Gen.OneOf<string>("", "/", "//", "a/b", "https://cdn.example/v/clip.mp4", "https://cdn.example/v/..", "https://cdn.example/v/../../x.mp4",
            "https://cdn.example/v/%2e%2e%2fpasswd", "file:///etc/passwd", "C:\\x\\y.mp4", "\\\\server\\share\\a.mp4", "https://h/a?b/c.mp4",
            "https://h/.hidden", "https://h/" + new string('a', 5000), "https://h/a\0b.mp4", "https://h/?", "https://h/a#b/c"),
        FuzzText.Noise(Alphabet, 80));

    /// <summary>
    /// Writing through the private Record class puts the two downloaded-path members into the JSON,
    /// where the reader must ignore them. One generated value fills both.
    /// </summary>
    private static readonly Gen<string> Structured =
        Gen.Select(Address, Address, Address, Address, (video, image, local, promo) => JsonUtility.ToJson(new Record
        {
            videoUrl = video,
            imageUrl = image,
            promoUrl = promo,
            VideoFileDownloaded = local,
            ImageFileDownloaded = local,
        }));

    [Fact]
    public void every_promotion_record_reads_or_is_refused_and_never_names_a_file_outside_the_download_folder()
    {
        // Pure noise seldom parses, so it gets one share in seven and the two structured sources
        // three each.
        var records = Gen.Frequency((3, FuzzText.Scrambled(Seeds, Alphabet)), (3, Structured), (1, FuzzText.Noise(Alphabet)));
        FuzzRun.Check(records, ReadsOrRefuses, ci: 3000, "promotion records", output.WriteLine);
    }

    private static void ReadsOrRefuses(string text)
    {
        PromoData record;
        try
        {
            record = JsonUtility.FromJson<PromoData>(text);
        }
        catch (FormatException error)
        {
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            return;
        }
        Assert.NotNull(record);
        Assert.Equal("", record.VideoFileDownloaded);
        Assert.Equal("", record.ImageFileDownloaded);
        // Reading the same text twice must give equal records, since the manager uses equality to
        // ignore repeats.
        Assert.True(record == JsonUtility.FromJson<PromoData>(text));
        // The answer does not matter here, only that the check does not throw on odd content.
        _ = record.IsValid();
        const string folder = "/data/Threefold/";
        foreach (var address in new[] { record.videoUrl, record.imageUrl })
        {
            if (PromoFiles.BaseName(address) is not { } name)
            {
                // A missing name is allowed only for an address that is blank or has no slash.
                Assert.True(string.IsNullOrEmpty(address) || !address.Contains('/'));
                continue;
            }
            var file = PromoFiles.FileName(folder, name, PromoManager.VideoFileExtension);
            Assert.Equal(folder.TrimEnd('/'), Path.GetDirectoryName(file));
            // The name is a signed number plus the extension, so no character of the address, such
            // as a dot or separator, can reach the path.
            Assert.Matches("^-?[0-9]+\\.mp4$", Path.GetFileName(file));
        }
    }

    /// <summary>The record's fields as a sender could write them, the local paths included.</summary>
    [Serializable]
    private sealed class Record
    {
        public string videoUrl = "";
        public string imageUrl = "";
        public string promoUrl = "";
        public string VideoFileDownloaded = "";
        public string ImageFileDownloaded = "";
    }
}

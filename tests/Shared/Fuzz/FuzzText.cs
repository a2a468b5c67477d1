using CsCheck;

namespace Threefold.TestSupport;

/// <summary>Texts for fuzz tests: real inputs scrambled by a few random edits, or noise.</summary>
internal static class FuzzText
{
    /// <summary>One edit of a text: cut a span, insert or overwrite a character, repeat a span, or stop early.</summary>
    public static Gen<Func<string, string>> Mutation(string alphabet) => Gen.OneOf(
        Gen.Select(Gen.Int[0, 10_000], Gen.Int[1, 40], (at, length) => (Func<string, string>)(s =>
            s.Length == 0 ? s : s.Remove(at % s.Length, Math.Min(length, s.Length - at % s.Length)))),
        Gen.Select(Gen.Int[0, 10_000], Gen.Char[alphabet], (at, c) => (Func<string, string>)(s => s.Insert(at % (s.Length + 1), c.ToString()))),
        Gen.Select(Gen.Int[0, 10_000], Gen.Char[alphabet], (at, c) => (Func<string, string>)(s =>
            s.Length == 0 ? s : s.Remove(at % s.Length, 1).Insert(at % s.Length, c.ToString()))),
        Gen.Select(Gen.Int[0, 10_000], Gen.Int[1, 60], Gen.Int[1, 30], (at, length, times) => (Func<string, string>)(s =>
        {
            if (s.Length == 0)
            {
                return s;
            }
            var start = at % s.Length;
            var span = s.Substring(start, Math.Min(length, s.Length - start));
            return s.Insert(start, string.Concat(Enumerable.Repeat(span, times)));
        })),
        Gen.Int[0, 10_000].Select(at => (Func<string, string>)(s => s[..(at % (s.Length + 1))])));

    /// <summary>One of <paramref name="seeds"/> after one to six edits.</summary>
    public static Gen<string> Scrambled(IReadOnlyList<string> seeds, string alphabet) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Mutation(alphabet).Array[1, 6], (seed, changes) =>
            changes.Aggregate(seeds[seed], (text, change) => change(text)));

    /// <summary>Up to <paramref name="length"/> characters of <paramref name="alphabet"/>.</summary>
    public static Gen<string> Noise(string alphabet, int length = 200) => Gen.String[Gen.Char[alphabet], 0, length];
}

/*
 * Compares Sha256.HashData with fixed digests, then with the runtime's SHA256 over random and
 * evenly stepped lengths. The fixed digests hold without trusting the runtime, and the comparison
 * covers the many lengths they leave out.
 */
using System.Text;
using CsCheck;
using Threefold.Engine;

namespace Engine.Tests.Platform;

/// <summary>The managed SHA-256 against the published vectors and against the runtime's own.</summary>
public sealed class Sha256Tests
{
    /// <summary>
    /// The 56-byte text is the shortest whose padding, a marker byte and an 8-byte length, spills
    /// into a second block. A million bytes fill 15625 blocks exactly, so the padding takes a block
    /// of its own.
    /// </summary>
    [Theory]
    [InlineData("", 1, "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", 1, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", 1, "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu", 1, "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    [InlineData("a", 1_000_000, "cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0")]
    public void the_published_vectors_digest_as_published(string text, int repeats, string digest)
    {
        var data = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(text, repeats)));

        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(data)));
    }

    [Fact]
    public void every_length_around_the_block_and_its_length_field_digests_as_the_runtimes_own()
    {
        // The padding changes at 55, 56, 63 and 64 bytes and at each block after.
        Gen.Byte.Array[0, 300].Sample(
            data => Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data)),
            iter: 2000);
        // Random draws may miss a length, so this loop visits each one, including the later edges
        // at 119, 120, 183 and 184.
        for (var length = 0; length <= 200; length++)
        {
            var data = Enumerable.Range(0, length).Select(i => (byte)(i * 31)).ToArray();
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
        }
    }
}

/*
 * Checks ContentHash.Sha256 against the known digest of "abc" and, for lengths where the padding
 * changes shape, against the platform's own SHA256 over the same bytes.
 */
using System.Security.Cryptography;
using CounterRush.Desktop.Graphics;

namespace CounterRush.Desktop.Tests;

public sealed class ContentHashTests
{
    [Fact]
    public void The_digest_of_abc_is_the_published_one()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexString(ContentHash.Sha256("abc"u8)).ToLowerInvariant());
    }

    /// <summary>Lengths around the block (64 bytes) and the room the length needs in the last one (56).</summary>
    public static TheoryData<int> Lengths => [0, 1, 55, 56, 57, 63, 64, 65, 119, 120, 128, 1000, 100_003];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Any_length_hashes_as_the_standard_does(int length)
    {
        var data = new byte[length];
        // The length doubles as the seed, so a failing length fails again with the same bytes.
        new Random(length).NextBytes(data);
        Assert.Equal(SHA256.HashData(data), ContentHash.Sha256(data));
    }
}

using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Patrulha.Backend;

internal static class SessionTokens
{
    public const int TokenBytes = 32;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));

    /// <summary>The stored form of a token; null when the text cannot be one of ours.</summary>
    public static byte[]? HashOf(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 64) return null;
        Span<byte> raw = stackalloc byte[48];
        if (!Base64Url.IsValid(token) || !Base64Url.TryDecodeFromChars(token, raw, out int written) || written != TokenBytes)
            return null;
        return SHA256.HashData(raw[..written]);
    }

    /// <summary>Custom ids are device credentials too: the store keeps only their hash.</summary>
    public static byte[] HashCustomId(string customId) => SHA256.HashData(Encoding.UTF8.GetBytes(customId));

    /// <summary>16 upper-case hex digits, short enough that "Player" + id fits a display name.</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}

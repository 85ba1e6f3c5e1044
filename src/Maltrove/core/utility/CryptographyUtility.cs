using System.Text;

namespace Maltrove.Utility;

/// <summary>Digests as the framework writes them: lower-case hexadecimal.</summary>
public static class CryptographyUtility
{
    /// <summary>MD5 of the UTF-8 bytes of the text, as 32 lower-case hexadecimal characters.</summary>
    public static string MD5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return MD5(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>MD5 of the bytes, as 32 lower-case hexadecimal characters.</summary>
    /// <remarks>A content fingerprint (build digest, patch id, the configuration's checksum), not a security measure.</remarks>
    public static string MD5(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToHexStringLower(Md5Digest.Hash(data));
    }
}

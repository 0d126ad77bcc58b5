using System.Security.Cryptography;
using System.Text;
using Tarnix.Utils;

namespace Tarnix.GameSave;

/// <summary>
/// The save file bound to the device: a fresh 16-byte vector in the clear, then the JSON under
/// AES-256-CBC with PKCS#7, keyed by PBKDF2-HMAC-SHA1 (1000 rounds) of the device identifier.
/// </summary>
public class EncryptedJsonSaver : JsonSaver
{
    private const int VectorLength = 16;
    private const int KeyLength = 32;
    private const int Iterations = 1000;

    /// <summary>The product's salt; set from the settings at start-up. Changing it makes older saves unreadable.</summary>
    public static byte[] s_Salt = Convert.FromHexString(SaveSaltDefaults.Value);

    public static byte[] GetUniqueDeviceBytes() => Encoding.ASCII.GetBytes(DeviceIdentity.deviceUniqueIdentifier);

    private static byte[] DeriveKey() =>
        Rfc2898DeriveBytes.Pbkdf2(GetUniqueDeviceBytes(), s_Salt, Iterations, HashAlgorithmName.SHA1, KeyLength);

    protected override byte[] Encode(byte[] json)
    {
        using var aes = Aes.Create();
        aes.Key = DeriveKey();
        var iv = RandomNumberGenerator.GetBytes(VectorLength);
        var cipher = aes.EncryptCbc(json, iv, PaddingMode.PKCS7);
        var file = new byte[VectorLength + cipher.Length];
        iv.CopyTo(file, 0);
        cipher.CopyTo(file, VectorLength);
        return file;
    }

    protected override byte[] Decode(byte[] file)
    {
        if (file.Length < VectorLength) throw new CryptographicException("The save file is shorter than its vector.");
        using var aes = Aes.Create();
        aes.Key = DeriveKey();
        return aes.DecryptCbc(file.AsSpan(VectorLength), file.AsSpan(0, VectorLength), PaddingMode.PKCS7);
    }
}

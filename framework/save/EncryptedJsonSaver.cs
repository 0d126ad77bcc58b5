using Bounce.Engine;
using System.Security.Cryptography;
using System.Text;
using Tarnix.Utils;

namespace Tarnix.GameSave;

/// <summary>
/// The save file bound to the device: a fresh 16-byte vector in the clear, then the JSON under
/// AES-256-CBC with PKCS#7, keyed by PBKDF2-HMAC-SHA1 (1000 rounds) of the device identifier.
/// </summary>
public sealed class EncryptedJsonSaver : JsonSaver
{
    private const int VectorLength = 16;
    private const int KeyLength = 32;
    private const int Iterations = 1000;

    private static readonly byte[] DefaultSalt = Convert.FromHexString(SaveSaltDefaults.Value);

    /// <summary>The product's salt in the current runtime; set from the settings at start-up. Changing it makes older saves unreadable.</summary>
    public static byte[] s_Salt
    {
        get => Runtime.CurrentOrNull?.GetService<Salt>()?.value ?? DefaultSalt;
        set => Runtime.Current.Values<Salt>().value = value;
    }

    private sealed class Salt { public byte[]? value; }

    public static byte[] GetUniqueDeviceBytes() => Encoding.ASCII.GetBytes(DeviceIdentity.deviceUniqueIdentifier);

    private static byte[] DeriveKey(byte[] password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA1, KeyLength);

    private static byte[] DeriveKey() => DeriveKey(GetUniqueDeviceBytes(), s_Salt);

    protected override Func<byte[]> Encoder(byte[] json)
    {
        // The device and salt of this moment; the key is derived where the bytes are made.
        var password = GetUniqueDeviceBytes();
        var salt = (byte[])s_Salt.Clone();
        return () => Encrypt(json, DeriveKey(password, salt));
    }

    private static byte[] Encrypt(byte[] json, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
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

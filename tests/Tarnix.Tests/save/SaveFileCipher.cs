/*
 * Converts save text to the bytes of a save file and back with AES in CBC mode. A file is a
 * 16-byte initialisation vector followed by the ciphertext, and Encrypt and Decrypt both take
 * their 32-byte key from Key, so they need the same device id to understand each other.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tarnix.Tests.Save;

/// <summary>
/// An independent reader and writer of the save file format, written straight on the class
/// library's cryptography so the tests do not trust the code under test.
/// </summary>
public static class SaveFileCipher
{
    public static readonly byte[] Salt = Convert.FromHexString("2dd177a733dec43fe2f2ac50e640003a8479cd9f282a8d0739e2bb71de75a508");

    private static byte[] Key(string deviceId) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.ASCII.GetBytes(deviceId), Salt, 1000, HashAlgorithmName.SHA1, 32);

    public static string Decrypt(byte[] file, string deviceId)
    {
        using var aes = Aes.Create();
        aes.KeySize = 256;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Key(deviceId);
        // The vector stands unenciphered in front, so the ciphertext starts at offset 16; a
        // shorter array throws here.
        aes.IV = file[..16];
        using var decryptor = aes.CreateDecryptor();
        using var input = new MemoryStream(file, 16, file.Length - 16);
        using var crypto = new CryptoStream(input, decryptor, CryptoStreamMode.Read);
        using var reader = new StreamReader(crypto, new UTF8Encoding(false));
        return reader.ReadToEnd();
    }

    public static byte[] Encrypt(string json, string deviceId)
    {
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Key(deviceId);
        aes.GenerateIV();
        using var output = new MemoryStream();
        output.Write(aes.IV);
        // Disposing the crypto stream writes the last padded block, so it must happen before
        // ToArray.
        using (var crypto = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true))
            crypto.Write(Encoding.UTF8.GetBytes(json));
        return output.ToArray();
    }
}

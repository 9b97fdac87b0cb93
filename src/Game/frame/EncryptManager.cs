using System.Text;

namespace Quillmere.Game;

/// <summary>Stored forms of preference texts. Base64 is an encoding, not a secret.</summary>
public class EncryptManager : SingletonObject<EncryptManager>
{
    public enum kTYPE
    {
        None = 0,
        Base64 = 1,
        MD5 = 2,
    }

    public string EncryptBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public string DecryptBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));
}

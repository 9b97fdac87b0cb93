/*
 * Supplies a secret as bytes, taking the setting first, then the stored file, then a newly
 * generated key. A new key is written to a temporary file and moved into place, so instances
 * sharing the folder end up with one key and none reads a half-written file.
 */
using System.Security.Cryptography;
using System.Text;

namespace Quillmere.GameServer.Identity;

/// <summary>Secrets of the server: from a setting, else generated once into the data folder (owner-only file).</summary>
internal static class SecretFile
{
    public const int MinimumLength = 32;

    public static byte[] Load(string? setting, string dataFolder, string fileName)
    {
        if (!string.IsNullOrEmpty(setting))
        {
            if (setting.Length < MinimumLength)
                throw new InvalidOperationException($"the {fileName} setting must be at least {MinimumLength} characters");
            // A setting is used as its UTF-8 bytes, whereas the file holds Base64; the same text
            // in both places gives different keys.
            return Encoding.UTF8.GetBytes(setting);
        }
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, fileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            var bytes = Convert.FromBase64String(text);
            if (bytes.Length < MinimumLength) throw new InvalidOperationException($"{path} holds a key that is too short");
            return bytes;
        }
        var key = RandomNumberGenerator.GetBytes(32);
        // The random part keeps two starting instances from writing to the same temporary file.
        var tmp = $"{path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Set only off Windows, where assigning this property throws.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, options))
        using (var w = new StreamWriter(fs))
        {
            w.Write(Convert.ToBase64String(key));
            w.Flush();
            // Forces the bytes to disk before the move makes the file visible under its final
            // name.
            fs.Flush(true);
        }
        try
        {
            // Without overwrite the first instance wins; replacing its file would leave the two
            // running with different keys.
            File.Move(tmp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance on the same folder wrote it first: use theirs.
            File.Delete(tmp);
            return Load(null, dataFolder, fileName);
        }
        return key;
    }
}

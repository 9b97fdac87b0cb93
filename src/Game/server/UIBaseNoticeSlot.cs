/*
 * Shows one notice's image and opens its link on a press. UpdateUI looks first for a cached pair
 * on disk, a JSON description and the PNG beside it, and queues a download through PacketManager
 * only on a miss. Either way the image ends in ShowImage, which fits the texture and the touch
 * area to it and tells the notice board; a downloaded image is then written to the cache.
 * DisposeObject drops the download still under way and the slot's object.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One notice: its image, fetched once and kept in the data folder, and its link.</summary>
public class UIBaseNoticeSlot : WObject
{
    public WidgetCollider? m_BoxCollider;
    public TextureWidget? m_Texture;
    public NoticeData? m_Data;
    /// <summary>
    /// The download under way, or null; held so that DisposeObject can dispose it before its answer
    /// comes.
    /// </summary>
    public BytesPacket? m_Packet;

    public virtual void UpdateUI(NoticeData data)
    {
        Show();
        // Set before the cache is read, because GetImageFilePath works from m_Data and not from
        // the argument.
        m_Data = data;
        if (TryReadCache(data, out var cached))
        {
            ShowImage(cached);
            return;
        }
        if (!IsWebAddress(data.IMAGE_PATH)) return;
        var packet = new BytesPacket((error, body) =>
        {
            m_Packet = null;
            // An empty error string means success. After an error or an empty body nothing is
            // cached, so a later UpdateUI asks again.
            if (error.Length > 0 || body == null || body.Length == 0) return;
            // The server may send a PNG or a JPEG; the cache keeps PNG whatever came.
            var texture = Texture2D.FromImageBytes(body, "notice");
            if (texture == null) return;
            ShowImage(texture);
            WriteCache(data, texture);
        });
        packet.SetPath(data.IMAGE_PATH);
        // Stored before the packet is queued, so a callback that ran inside AddPacket would still
        // leave the field null.
        m_Packet = packet;
        PacketManager.Instance.AddPacket(packet);
    }

    /// <summary>A damaged or half-written pair reads as a miss, so the image is fetched again.</summary>
    private bool TryReadCache(NoticeData data, out Texture2D texture)
    {
        texture = null!;
        var local = UIBaseNotice.GetNoticeLocalPath(data.IMAGE_PATH);
        try
        {
            if (!File.Exists(local) || !File.Exists(GetImageFilePath())) return false;
            var info = JsonRecord.FromJson<NoticeFileData>(File.ReadAllText(local));
            var image = info == null ? null : Texture2D.FromPng(File.ReadAllBytes(GetImageFilePath()), "notice");
            // The decoded size must match the recorded one: a description of 600 by 300 beside a
            // PNG of 600 by 280 is a miss.
            if (info == null || image == null || image.Width != info.WIDTH || image.Height != info.HEIGHT) return false;
            texture = image;
            return true;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void WriteCache(NoticeData data, Texture2D texture)
    {
        // Built from the notice the download began with, so the files go under its address even if
        // m_Data has changed since.
        var local = UIBaseNotice.GetNoticeLocalPath(data.IMAGE_PATH);
        try
        {
            // The image first: a description without its image would be read as a hit.
            WriteAtomically(local + "_IMAGE", texture.EncodePng());
            var info = new NoticeFileData { WIDTH = texture.Width, HEIGHT = texture.Height, IMAGE_PATH = local + "_IMAGE" };
            WriteAtomically(local, System.Text.Encoding.UTF8.GetBytes(JsonRecord.ToJson(info)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The image is already on screen by now, so a failed write costs only the cache entry.
            WDebug.LogError("notice image not cached: " + e.Message);
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes go to a neighbouring file that is then moved over the target, so an
        // interrupted write leaves a stray .tmp and not half a target.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, true);
    }

    private void ShowImage(Texture2D texture)
    {
        if (m_Texture != null)
        {
            m_Texture.Texture = texture;
            m_Texture.MakePixelPerfect();
            m_Texture.Transform.LocalPosition = new Vector3(0, -texture.Height / 2f, 0);
        }
        if (m_BoxCollider != null)
        {
            m_BoxCollider.Size = new Vector2(texture.Width, texture.Height);
            m_BoxCollider.Depth = 0;
            // Half the height down makes the area hang from the slot's origin: an image 300 tall
            // gets centre -150 and covers y 0 to -300.
            m_BoxCollider.Center = new Vector2(0, -texture.Height / 2f);
        }
        // A slot's height is known only once its image is here, so the board is told after each
        // image.
        GameManager.Instance.Notify<UINotice>(UINotice.kNOTIFY.UpdateHeight);
    }

    public virtual void OnBtn()
    {
        var url = m_Data?.AOS_URL;
        if (string.IsNullOrEmpty(url)) return;
        UtilManager.Instance.OpenURL(url, null);
    }

    public int GetTextureHeight() => m_Texture?.Texture?.Height ?? 0;

    /// <summary>
    /// Uses the same "_IMAGE" suffix as WriteCache; the two must change together or each read
    /// becomes a miss.
    /// </summary>
    public string GetImageFilePath() => UIBaseNotice.GetNoticeLocalPath(m_Data?.IMAGE_PATH ?? "") + "_IMAGE";

    /// <summary>Only http and https addresses are fetched.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                                                                 && !string.IsNullOrEmpty(uri.Host);

    public override void DisposeObject()
    {
        m_Data = null;
        m_Packet?.DisposePacket();
        m_Packet = null;
        if (m_Texture != null) m_Texture.Texture = null;
        if (Component.IsAlive(this)) SceneObject.Destroy(CacheGameObject);
    }
}

/*
 * Loads notice images from a local content server into a UINoticeSlot and checks what is shown and
 * what is written to disk. The constructor wires the hooks, writes a PNG, a JPEG and a text file
 * into the rig's folder and only then starts the server. The tests watch the slot itself: a
 * texture height above 0 means the image arrived, and a null m_Packet means the fetch is over.
 */
using Quillmere.Engine;
using Quillmere.Game.Tests.Content;

namespace Quillmere.Game.Tests.Title;

public class NoticeImageTests : IDisposable
{
    // An 8 × 6 red JPEG made by our own tools; the PNG is green.
    private const string kJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgICAgMCAgIDAwMDBAYEBAQEBAgGBgUGCQgKCgkICQkKDA8MCgsOCwkJDRENDg8QEBEQCgwSExIQEw8QEBD/2wBDAQMDAwQDBAgEBAgQCwkLEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBD/wAARCAAGAAgDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAHCf/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEAAhEDEQA/ADoDFU3/2Q==";

    private readonly ContentRig _rig = new();

    public NoticeImageTests()
    {
        StartWiring.WireHooks();
        var png = new Texture2D(8, 6);
        png.Fill(Color.FromRgba(30, 200, 40));
        File.WriteAllBytes(Path.Combine(_rig.ContentFolder, "n.png"), png.EncodePng());
        File.WriteAllBytes(Path.Combine(_rig.ContentFolder, "n.jpg"), Convert.FromBase64String(kJpeg));
        File.WriteAllText(Path.Combine(_rig.ContentFolder, "n.txt"), "not an image");
        _rig.StartServer();
    }

    public void Dispose()
    {
        _rig.Dispose();
        StartWiring.Reset();
    }

    private UINoticeSlot Slot() => SceneObject.Instantiate(new Template("Tests/UINoticeSlot", UINoticeSlot.BuildTemplate)).GetComponent<UINoticeSlot>()!;

    [Theory]
    [InlineData("n.png", 30)]
    [InlineData("n.jpg", 250)]
    public void A_png_or_jpeg_notice_shows_and_is_kept_as_png(string file, int red)
    {
        var data = new NoticeData { IMAGE_PATH = _rig.BaseUrl + file };
        var slot = Slot();
        slot.UpdateUI(data);
        _rig.StepUntil(() => slot.GetTextureHeight() > 0);
        Assert.Equal(6, slot.GetTextureHeight());

        var kept = File.ReadAllBytes(slot.GetImageFilePath());
        // These four bytes open every PNG file, so for n.jpg they prove that the image was encoded
        // again before it was kept.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, kept[..4]);
        var cached = Texture2D.FromPng(kept)!;
        // Compares the red channel of the first pixel. JPEG is lossy, so 12 either way is allowed:
        // 18 to 42 for the PNG's 30.
        Assert.InRange(cached.Pixels[0], red - 12, red + 12);

        // The next board reads the kept copy without fetching.
        _rig.StopServer();
        var again = Slot();
        again.UpdateUI(data);
        // No frame is stepped after UpdateUI, so the kept copy must be shown before that call
        // returns.
        Assert.Equal(6, again.GetTextureHeight());
    }

    [Fact]
    public void A_body_that_is_no_image_shows_nothing_and_keeps_nothing()
    {
        var slot = Slot();
        slot.UpdateUI(new NoticeData { IMAGE_PATH = _rig.BaseUrl + "n.txt" });
        // The height is 0 both during the fetch and after a rejected body, so the end of the
        // packet is awaited instead.
        _rig.StepUntil(() => slot.m_Packet == null);
        Assert.Equal(0, slot.GetTextureHeight());
        Assert.False(File.Exists(slot.GetImageFilePath()));
    }
}

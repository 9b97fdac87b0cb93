namespace Quillmere.Game;

/// <summary>The cache description of one downloaded notice image.</summary>
public class NoticeFileData
{
    public int WIDTH;
    public int HEIGHT;
    public string IMAGE_PATH = "";
}

namespace Quillmere.Game;

/// <summary>The story's character layer: tells the dialogue layer when Pim is on stage, so the talk box moves out of his way.</summary>
public class UICharacter : UIBaseCharacter
{
    public const int kCHARACTER_PIM = 6;

    public override void UpdateUI(List<VNCharacterData> list, int nameCode, Action? endCallback)
    {
        base.UpdateUI(list, nameCode, endCallback);
        if (list.Exists(c => c.CODE == kCHARACTER_PIM))
            GameManager.Instance.Notify<UIScript>(UIScript.kNOTIFY.UpdateChar6Position);
    }
}

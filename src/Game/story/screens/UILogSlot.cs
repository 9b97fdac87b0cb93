using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One line of the backlog as a speech bubble: narration, the player's own lines and other speakers each laid out their own way.</summary>
public partial class UILogSlot : WObject
{
    public const int kNAME_CODE_MONOLOGUE = 0;

    // The entry's top is at y 0: the name above the bubble, the face beside it.
    public Vector3 m_PositionOfLeftFace = new(-282, -84, 0);
    public Vector3 m_PositionOfRightFace = new(282, -84, 0);
    public Vector3 m_PositionOfLeftScript = new(-196, -60, 0);
    public Vector3 m_PositionOfRightScript = new(196, -60, 0);
    public Vector3 m_PositionOfLeftName = new(-200, -32, 0);
    public Vector3 m_PositionOfRightName = new(200, -32, 0);
    public Color m_ColorOfMonolog;
    public Color m_ColorOfDefaultLog;
    public Sprite? m_SpriteOfFrame;
    public Sprite? m_SpriteOfFace;
    public Label? m_LabelOfFaceInitial;
    public Sprite? m_SpriteOfScriptBox;
    public Label? m_LabelOfName;
    public Label? m_LabelOfScript;
    public WidgetCollider? m_BoxCollider;
    public float m_SpaceHeight = 25;
    public int m_FaceChipWidth = 95;

    public VNScriptData? m_Data;
    public int m_Index;

    public bool IsPlayerScript => m_Data?.NAME_CODE == 1;
    public bool IsMonologueScript => m_Data?.NAME_CODE == kNAME_CODE_MONOLOGUE;

    public void UpdateUI(int index, VNScriptData data)
    {
        m_Index = index;
        m_Data = data;
        UpdateNameAndColor();
        // Read again in the current language; a line first shown in another language still needs the name put in.
        if (m_LabelOfScript != null) m_LabelOfScript.Text = UIScript.CheckUserName(StoryManager.Instance.GetText(index)) ?? "";
        UpdateFaceChip();
        UpdatePosition();
        UpdateLabelBG();
        UpdateCollider();
        UpdateNameLabel();
        m_SpriteOfFrame?.SceneObject.SetActive(!IsMonologueScript);
        m_SpriteOfScriptBox?.SceneObject.SetActive(true);
        Show();
    }

    public float GetHeight() => m_BoxCollider?.Size.Y ?? 0;

    private void UpdateNameAndColor()
    {
        if (m_Data == null || m_LabelOfName == null || m_LabelOfScript == null) return;
        if (IsMonologueScript)
        {
            m_LabelOfName.Text = "";
            m_LabelOfName.SceneObject.SetActive(false);
            m_LabelOfScript.Color = m_ColorOfMonolog;
            return;
        }
        m_LabelOfName.SceneObject.SetActive(true);
        m_LabelOfName.Text = IsPlayerScript ? DataManager.Instance.UserData?.Name ?? "" : TextManager.Instance.GetBundleText(m_Data.NAME_CODE);
        m_LabelOfScript.Color = m_ColorOfDefaultLog;
    }

    /// <summary>The line's face chip, else the player's own for the player's lines, else the first character shown on its row, else the speaker's.</summary>
    public int GetFaceNumber()
    {
        if (m_Data == null || IsMonologueScript) return 0;
        if (m_Data.FACE_CHIP != 0) return m_Data.FACE_CHIP;
        // The player is never one of the row's characters: the first of those is someone else.
        if (IsPlayerScript) return m_Data.NAME_CODE;
        var row = StoryManager.Instance.GetCurrentStoryDataAt(m_Index);
        if (row == null || row.CHARACTER.Count == 0) return m_Data.NAME_CODE;
        return row.CHARACTER[0].CODE != 0 ? row.CHARACTER[0].CODE : m_Data.NAME_CODE;
    }

    private void UpdateFaceChip()
    {
        if (m_SpriteOfFace == null) return;
        var face = GetFaceNumber();
        if (face == 0)
        {
            m_SpriteOfFace.SceneObject.SetActive(false);
            m_LabelOfFaceInitial?.SceneObject.SetActive(false);
            return;
        }
        SpriteManager.Instance.UpdateFaceChip(m_SpriteOfFace, face);
        SpriteManager.Instance.UpdateMaxHorizontalSize(m_SpriteOfFace, m_FaceChipWidth);
        // Without face art the frame shows the speaker's initial rather than a blank tile.
        var hasArt = m_SpriteOfFace.Data != null;
        m_SpriteOfFace.SceneObject.SetActive(hasArt);
        if (m_LabelOfFaceInitial == null) return;
        m_LabelOfFaceInitial.SceneObject.SetActive(!hasArt);
        var name = m_LabelOfName?.Text ?? "";
        m_LabelOfFaceInitial.Text = name.Length > 0 ? char.IsSurrogate(name[0]) && name.Length > 1 ? name[..2] : name[..1] : "";
    }

    /// <summary>Where the printed text starts, left to right, once the line is placed.</summary>
    private float m_TextLeft;

    private void UpdatePosition()
    {
        if (m_LabelOfScript == null || m_Data == null) return;
        var face = m_SpriteOfFrame?.Transform;
        if (m_Data.NAME_CODE > 1)
        {
            if (face != null) face.LocalPosition = m_PositionOfLeftFace;
            m_LabelOfScript.Alignment = TextAlignment.Left;
            m_LabelOfScript.Pivot = new Vector2(0, 1);
            m_LabelOfScript.Transform.LocalPosition = m_PositionOfLeftScript;
            m_TextLeft = m_PositionOfLeftScript.X;
            return;
        }
        if (IsMonologueScript)
        {
            // Narration belongs to nobody: it sits in the middle.
            m_LabelOfScript.Alignment = TextAlignment.Center;
            m_LabelOfScript.Pivot = new Vector2(0.5f, 1);
            m_LabelOfScript.Transform.LocalPosition = new Vector3(0, m_PositionOfRightScript.Y, 0);
            m_TextLeft = -m_LabelOfScript.PrintedSize.X / 2;
            return;
        }
        // The player's own line: right-aligned, placed by its top-right corner, then the pivot goes back to
        // top-left without moving it.
        m_LabelOfScript.Alignment = TextAlignment.Right;
        m_LabelOfScript.Pivot = new Vector2(1, 1);
        m_LabelOfScript.Transform.LocalPosition = m_PositionOfRightScript;
        m_LabelOfScript.Pivot = new Vector2(0, 1);
        m_LabelOfScript.Transform.LocalPosition = m_PositionOfRightScript - new Vector3(m_LabelOfScript.Width, 0, 0);
        m_TextLeft = m_PositionOfRightScript.X - m_LabelOfScript.PrintedSize.X;
        if (face != null) face.LocalPosition = m_PositionOfRightFace;
    }

    /// <summary>The bubble wraps the text with its tail toward the speaker: the player's points right, everyone else's left.</summary>
    private void UpdateLabelBG()
    {
        if (m_SpriteOfScriptBox == null || m_LabelOfScript == null || m_Data == null) return;
        SpriteManager.Instance.UpdateScriptLog(m_SpriteOfScriptBox, m_Data.NAME_CODE);
        // The speech bubble is drawn with its tail on the right.
        m_SpriteOfScriptBox.Flip = m_Data.NAME_CODE > 1 ? SpriteFlip.Horizontally : SpriteFlip.Nothing;
        var size = m_LabelOfScript.PrintedSize;
        var tailLeft = m_Data.NAME_CODE > 1 ? kBUBBLE_TAIL : IsMonologueScript ? kBUBBLE_TAIL / 2 : 0;
        m_SpriteOfScriptBox.Pivot = new Vector2(0, 1);
        m_SpriteOfScriptBox.Width = size.X + 2 * kBUBBLE_PAD + kBUBBLE_TAIL;
        m_SpriteOfScriptBox.Height = MathF.Max(kBUBBLE_MIN_HEIGHT, size.Y + 2 * kBUBBLE_PAD_Y);
        var top = m_LabelOfScript.Transform.LocalPosition.Y;
        m_SpriteOfScriptBox.Transform.LocalPosition = new Vector3(m_TextLeft - kBUBBLE_PAD - tailLeft, top + kBUBBLE_PAD_Y, 0);
    }

    /// <summary>The touch area spans the screen's width and the bubble's height plus the gap below it.</summary>
    private void UpdateCollider()
    {
        if (m_BoxCollider == null || m_SpriteOfScriptBox == null) return;
        var top = 0f;
        var bottom = m_SpriteOfScriptBox.Transform.LocalPosition.Y - m_SpriteOfScriptBox.Height;
        if (m_SpriteOfFrame != null && !IsMonologueScript)
            bottom = MathF.Min(bottom, m_SpriteOfFrame.Transform.LocalPosition.Y - m_SpriteOfFrame.Height / 2);
        var height = top - bottom;
        m_BoxCollider.Center = new Vector2(0, (top + bottom) / 2 - m_SpaceHeight / 2);
        m_BoxCollider.Size = new Vector2(720, height + m_SpaceHeight);
    }

    private void UpdateNameLabel()
    {
        if (m_LabelOfName == null || m_Data == null) return;
        var left = m_Data.NAME_CODE > 1;
        m_LabelOfName.Pivot = left ? new Vector2(0, 0) : new Vector2(1, 0);
        m_LabelOfName.Transform.LocalPosition = left ? m_PositionOfLeftName : m_PositionOfRightName;
    }

    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push<UILogSlot>(this);
    }
}

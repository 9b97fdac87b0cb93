using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The chat-style dialogue layer: the episode's lines as a message thread. Someone else's line comes in on
/// the left after a moment of "typing", with their face and name; the player's own goes out on the right;
/// narration sits in the middle as a quiet note. The thread grows upwards and older messages pass out of
/// sight at the top. A line is in place once it has popped in; a tap during that puts it there at once.
/// </summary>
public partial class UIChatting : UIBaseChatting
{
    public enum kBUBBLE { Incoming = 0, Outgoing = 1, Note = 2 }

    public const int kNAME_CODE_PLAYER = 1;
    public const int kNAME_CODE_NARRATION = 0;
    /// <summary>Messages kept in the thread; older ones are long out of sight.</summary>
    public const int kMAX_ENTRIES = 40;

    public float m_TypingSeconds = 0.55f;
    public float m_PopSeconds = 0.16f;

    public SceneObject? m_RootOfThread;
    /// <summary>Veils the thread while choices are offered over it.</summary>
    public SceneObject? m_RootOfDim;
    public Label? m_LabelOfContact;
    public Sprite? m_SpriteOfContactFace;
    public Label? m_LabelOfContactInitial;

    /// <summary>Every message of the thread, oldest first; the typing mark is not one of them.</summary>
    public readonly List<ChatEntry> m_Entries = new();
    private ChatEntry? m_Typing;
    private ChatEntry? m_Pending;
    private List<VNStoryData>? m_ContactOf;
    private int m_LastIndex;
    private int m_PendingFace;

    public static kBUBBLE GetBubbleType(VNScriptData data) =>
        data.NAME_CODE == kNAME_CODE_PLAYER ? kBUBBLE.Outgoing : data.NAME_CODE == kNAME_CODE_NARRATION ? kBUBBLE.Note : kBUBBLE.Incoming;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
    }

    public override void UpdateUI(VNScriptData data, Action? endCallback)
    {
        StopVNCoroutine();
        PlaceLine();
        base.UpdateUI(data, endCallback);
        UIScript.CheckUserName(data);
        var index = StoryManager.Instance.GetCurrentIndex();
        UpdateContact();
        PostPassedLines(index);
        PostChosenLabel(index);
        UILog.AddLog(index, data);
        m_LastIndex = index;
        var text = data.Script ?? "";
        if (string.IsNullOrEmpty(text))
        {
            // A row without a line (a scene change) adds nothing to the thread.
            EndDirection();
            return;
        }
        var kind = GetBubbleType(data);
        m_PendingFace = data.FACE_CHIP;
        m_Pending = BuildEntry(kind, data.NAME_CODE, data.FACE_CHIP, text, PreviousSpeaker());
        m_Pending.Root.SetActive(false);
        m_Coroutine = StartCoroutine(Deliver(kind == kBUBBLE.Incoming));
    }

    /// <summary>A tap puts the line in its place at once and ends the step.</summary>
    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        StopVNCoroutine();
        PlaceLine();
        base.FinishDirection();
    }

    /// <summary>A new episode starts an empty thread.</summary>
    public void ClearThread()
    {
        StopVNCoroutine();
        DropTyping();
        if (m_Pending != null) { SceneObject.Destroy(m_Pending.Root); m_Pending = null; }
        foreach (var e in m_Entries) SceneObject.Destroy(e.Root);
        m_Entries.Clear();
        m_ContactOf = null;
        m_LastIndex = 0;
        m_RootOfDim?.SetActive(false);
        if (m_LabelOfContact != null) m_LabelOfContact.Text = "";
        m_SpriteOfContactFace?.SceneObject.SetActive(false);
        m_LabelOfContactInitial?.SceneObject.SetActive(false);
    }

    private IEnumerator Deliver(bool typing)
    {
        if (typing && m_TypingSeconds > 0)
        {
            m_Typing = BuildTyping(PreviousSpeaker() == m_Pending!.NameCode);
            Layout();
            var t = 0f;
            while (t < m_TypingSeconds)
            {
                yield return null;
                t += Time.DeltaTime;
                AnimateTyping(t);
            }
        }
        var entry = m_Pending!;
        PlaceLine();
        entry.Root.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var p = 0f;
        while (p < m_PopSeconds)
        {
            yield return null;
            p += Time.DeltaTime;
            var s = 0.85f + 0.15f * MathF.Min(1, p / m_PopSeconds);
            entry.Root.Transform.LocalScale = new Vector3(s, s, 1);
        }
        entry.Root.Transform.LocalScale = Vector3.One;
        // Auto play gives the line the time it would have taken to type and read.
        if (StoryManager.Instance.Auto != StoryManager.kAUTO.None)
        {
            var wait = UIBaseScript.kTYPING_END_DELAY + entry.Text.Length * UIBaseScript.kTYPING_DELAY;
            for (var w = 0f; w < wait; w += Time.DeltaTime) yield return null;
        }
        EndDirection();
    }

    /// <summary>The waiting line joins the thread at once, in full size, and the typing mark goes.</summary>
    private void PlaceLine()
    {
        DropTyping();
        if (m_Pending == null) return;
        var entry = m_Pending;
        m_Pending = null;
        entry.Root.SetActive(true);
        entry.Root.Transform.LocalScale = Vector3.One;
        AddEntry(entry);
        Layout();
    }

    private void AddEntry(ChatEntry entry)
    {
        m_Entries.Add(entry);
        while (m_Entries.Count > kMAX_ENTRIES)
        {
            SceneObject.Destroy(m_Entries[0].Root);
            m_Entries.RemoveAt(0);
        }
    }

    /// <summary>
    /// Lines this layer was never handed but the backlog holds (a skip passes rows into the backlog, a resume
    /// rebuilds it) join the thread in their order, in place at once.
    /// </summary>
    private void PostPassedLines(int index)
    {
        var added = false;
        foreach (var (i, line) in UILog.LoggedLines)
        {
            if (i <= m_LastIndex || i >= index) continue;
            var text = UIScript.CheckUserName(line.Script);
            if (string.IsNullOrEmpty(text)) continue;
            AddEntry(BuildEntry(GetBubbleType(line), line.NAME_CODE, line.FACE_CHIP, text, PreviousSpeaker()));
            added = true;
        }
        if (added) Layout();
    }

    private void DropTyping()
    {
        if (m_Typing == null) return;
        SceneObject.Destroy(m_Typing.Root);
        m_Typing = null;
        Layout();
    }

    /// <summary>
    /// Taking a choice moves play past its label row, whose words the choice button showed: in a thread they
    /// still go out as the player's message, ahead of the row that follows.
    /// </summary>
    private void PostChosenLabel(int index)
    {
        var vn = StoryManager.Instance;
        var label = index - 1;
        if (label < 1 || label == m_LastIndex || !vn.m_ListOfSelectData.Exists(c => c.BUTTON_INDEX == label)) return;
        if (!vn.TryGetStoryData(label, out var row)) return;
        var text = UIScript.CheckUserName(row.SCRIPT.Script);
        if (string.IsNullOrEmpty(text)) return;
        AddEntry(BuildEntry(GetBubbleType(row.SCRIPT), row.SCRIPT.NAME_CODE, row.SCRIPT.FACE_CHIP, text, PreviousSpeaker()));
        Layout();
    }

    protected override void Update()
    {
        if (m_RootOfDim == null || !StoryManager.HasInstance) return;
        var vn = StoryManager.Instance;
        var choosing = vn.State == StoryManager.kSTATE.Select && vn.m_Select != null && Component.IsAlive(vn.m_Select) && vn.m_Select.CacheGameObject.ActiveSelf;
        if (m_RootOfDim.ActiveSelf != choosing) m_RootOfDim.SetActive(choosing);
    }

    private int PreviousSpeaker() => m_Entries.Count == 0 ? -1 : m_Entries[^1].NameCode;

    /// <summary>The header names the one the player is writing with: the episode's first speaker other than the player.</summary>
    private void UpdateContact()
    {
        var rows = StoryManager.Instance.m_ListOfStoryData;
        if (ReferenceEquals(m_ContactOf, rows)) return;
        m_ContactOf = rows;
        var code = rows.Find(r => r.SCRIPT.NAME_CODE > kNAME_CODE_PLAYER)?.SCRIPT.NAME_CODE ?? 0;
        var name = code == 0 ? "" : TextManager.Instance.GetBundleText(code);
        if (m_LabelOfContact != null) m_LabelOfContact.Text = name;
        if (m_SpriteOfContactFace != null) ShowFace(m_SpriteOfContactFace, m_LabelOfContactInitial, code, name, kHEADER_FACE);
    }

    /// <summary>The speaker's face chip, or their initial when there is no face art.</summary>
    private static void ShowFace(Sprite face, Label? initial, int code, string name, int size)
    {
        var hasArt = false;
        if (code != 0)
        {
            SpriteManager.Instance.UpdateFaceChip(face, code);
            SpriteManager.Instance.UpdateMaxHorizontalSize(face, size);
            hasArt = face.Data != null;
        }
        face.SceneObject.SetActive(hasArt);
        if (initial == null) return;
        initial.SceneObject.SetActive(!hasArt && name.Length > 0);
        initial.Text = name.Length == 0 ? "" : char.IsSurrogate(name[0]) && name.Length > 1 ? name[..2] : name[..1];
    }

    /// <summary>
    /// Stacks the thread from the bottom up, newest lowest; a message wholly above the top is switched off
    /// (the clip hides the one half out of sight).
    /// </summary>
    private void Layout()
    {
        var y = kTHREAD_BOTTOM + kTHREAD_PAD;
        var items = new List<ChatEntry>(m_Entries);
        if (m_Typing != null) items.Add(m_Typing);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var e = items[i];
            e.Root.Transform.LocalPosition = new Vector3(0, y + e.Height, 0);
            var visible = y < kTHREAD_TOP;
            if (e.Root.ActiveSelf != visible) e.Root.SetActive(visible);
            var above = i > 0 ? items[i - 1] : null;
            y += e.Height + (above != null && above.NameCode == e.NameCode && e.Kind != kBUBBLE.Note ? kGAP_SAME : kGAP);
        }
    }

    public override void DisposeObject()
    {
        ClearThread();
        base.DisposeObject();
    }

    /// <summary>One message of the thread: its root sits at the message's top edge.</summary>
    public sealed class ChatEntry
    {
        public required SceneObject Root;
        public required kBUBBLE Kind;
        public required int NameCode;
        public required string Text;
        public required float Height;
        public Label? Script;
        public Label? Name;
        public Sprite? Bubble;
        public List<Sprite> Dots = new();
    }
}

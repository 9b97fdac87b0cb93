using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The overlay that walks a new player through the lobby: each step may show a pointer, a talk box and lift
/// one widget of the screen beneath above the dim; every touch goes to the next step, and after the last one
/// (or the skip) the server hears that the tutorial is done and the overlay closes.
/// </summary>
public partial class UITutorial : WLayer
{
    public WidgetCollider? m_BoxCollider;
    public SceneObject? m_ObjectOfMouse;
    public SceneObject? m_ObjectOfTalkBox;
    public Label? m_LabelOfTalkbox;
    public SceneObject? m_RootOfSkip;

    public List<TutorialData> m_ListOfTutorialData = new();
    public int m_Index;
    public Transform? m_ParentTransform;
    public SceneObject? m_ObjectTarget;
    private int m_SiblingIndex;
    private bool m_IsClearing;

    public override void Initialization()
    {
        base.Initialization();
        m_ListOfTutorialData = TableManager.Instance.GetTutorialDatas();
        CheckTutorial();
    }

    /// <summary>Shows step m_Index; a table without rows shows nothing, and the first touch clears the tutorial.</summary>
    public void CheckTutorial()
    {
        if (m_Index >= m_ListOfTutorialData.Count)
        {
            m_ObjectOfMouse?.SetActive(false);
            m_ObjectOfTalkBox?.SetActive(false);
            return;
        }
        var row = m_ListOfTutorialData[m_Index];
        var margin = row.IS_RATIO ? GameManager.Instance.FixPixel : Vector2.Zero;
        NotchManager.Instance.ApplyNotchArea(margin, NotchManager.kTYPE.Top);

        if (m_ObjectOfMouse != null)
        {
            m_ObjectOfMouse.SetActive(row.MOUSE.DIRECTION != 0);
            if (row.MOUSE.DIRECTION != 0)
            {
                var angle = row.MOUSE.DIRECTION switch { 2 => 180f, 3 => 90f, 4 => 270f, _ => 0f };
                m_ObjectOfMouse.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
                m_ObjectOfMouse.Transform.LocalPosition = new Vector3(Adjust(row.MOUSE.X, row.MOUSE.Y, margin), 0);
            }
        }

        if (m_ObjectOfTalkBox != null)
        {
            var talk = row.TALK_BOX.X != 0 || row.TALK_BOX.Y != 0;
            m_ObjectOfTalkBox.SetActive(talk);
            if (talk)
            {
                if (m_LabelOfTalkbox != null) m_LabelOfTalkbox.Text = TextManager.Instance.GetBundleText(row.STRING_INDEX);
                m_ObjectOfTalkBox.Transform.LocalPosition = new Vector3(row.TALK_BOX.X, row.TALK_BOX.Y, 0);
            }
        }

        m_ObjectTarget = null;
        if (row.TARGET_POS.X != 0 || row.TARGET_POS.Y != 0) LiftTarget(Adjust(row.TARGET_POS.X, row.TARGET_POS.Y, margin));
        m_Index++;
    }

    /// <summary>Keeps a point at the same distance from the screen edge it is closest to.</summary>
    public static Vector2 Adjust(float x, float y, Vector2 margin) => new(x + MathF.Sign(x) * margin.X, y + MathF.Sign(y) * margin.Y);

    private void LiftTarget(Vector2 point)
    {
        var root = WidgetRoot.Current;
        if (root == null) return;
        if (m_BoxCollider != null) m_BoxCollider.Enabled = false;
        var scale = GameManager.Instance.GetUIRoot()?.LocalScale.X ?? 1f;
        var screen = root.WorldToScreen(new Vector3(point * scale, 0));
        var hit = root.Raycast(screen);
        if (hit != null)
        {
            var target = hit.SceneObject;
            m_ParentTransform = target.Transform.Parent;
            m_SiblingIndex = target.Transform.GetSiblingIndex();
            m_ObjectTarget = target;
            SetLiftedParts(target, false);
            target.Transform.SetParent(CacheTransform, true);
            target.SetActive(false);
            target.SetActive(true);
        }
        if (m_BoxCollider != null) m_BoxCollider.Enabled = true;
    }

    private static void SetLiftedParts(SceneObject target, bool on)
    {
        if (target.GetComponent<ButtonMotion>() is { } motion) motion.Enabled = on;
        if (target.GetComponent<TweenPosition>() is { } tween) tween.Enabled = on;
        if (target.GetComponent<WidgetCollider>() is { } collider) collider.Enabled = on;
    }

    public void DisposeTargetObject()
    {
        if (m_ObjectTarget == null || m_ObjectTarget.IsDestroyed) { m_ObjectTarget = null; return; }
        var target = m_ObjectTarget;
        target.Transform.SetParent(m_ParentTransform, true);
        target.Transform.SetSiblingIndex(m_SiblingIndex);
        target.SetActive(false);
        target.SetActive(true);
        SetLiftedParts(target, true);
        m_ObjectTarget = null;
    }

    public void OnTouchTutorial()
    {
        if (m_Index >= m_ListOfTutorialData.Count)
        {
            DisposeTargetObject();
            Clear();
            return;
        }
        DisposeTargetObject();
        CheckTutorial();
    }

    public void OnTouchSkip()
    {
        DisposeTargetObject();
        Clear();
    }

    // One clear request at a time; a failed one lets the player touch again to resend.
    private void Clear()
    {
        if (m_IsClearing) return;
        m_IsClearing = true;
        NetworkManager.Instance.ReqTutorialClear(() => GameManager.Instance.Pop<UITutorial>(), () =>
        {
            m_IsClearing = false;
            LobbyHooks.ShowRequestFailed();
        });
    }

    public override void DisposeObject()
    {
        DisposeTargetObject();
        base.DisposeObject();
        GameManager.Instance.Show<UILobby>();
    }

    public override void OnEscapeEvent() { }
}

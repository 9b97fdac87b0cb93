/*
 * Shows one story character: UpdateUI loads the body, paints the face into it, fills the eye and
 * mouth frames, places the slot and starts a fade or zoom. The layer polls IsProgress, which turns
 * true at the start of UpdateUI and false when the effect ends, when there is none, or when
 * FinishDirection or DisposeObject cuts it short. FinishDirection jumps to the effect's end state
 * and drops the entry; DisposeObject empties the images and returns the slot to the pool.
 * Positions come from lists searched by code, so a character without an entry falls back to zero
 * or stays where it is.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// One character on the stage: the body image with the face painted into it, eye and mouth frames
/// over it, placed by character and stage position and animated by one effect. Pooled.
/// </summary>
public partial class UIBaseCharacterSlot : WObject
{
    public enum kIMAGE_TYPE { Body = 0, Face = 1, Eyes = 2, Mouth = 3 }

    public string kBUNDLE_NAME = "Character";
    public string kBUNDLE_PATH = "Textures/Character/Char_{0}/";
    public string kIMAGE_BODY_NAME = "body_";
    public string kIMAGE_FACE_NAME = "face_";
    public string kIMAGE_EYES_NAME = "eyes_";
    public string kIMAGE_MOUTH_NAME = "mouth_";
    /// <summary>
    /// Effect length in seconds for an entry whose DURATION is 0.
    /// </summary>
    public float kDURATION = 1.0f;
    public float kZOOM_IN_SCALE = 1.5f;
    /// <summary>Top centre: a body grows downwards and sideways when zoomed.</summary>
    public Vector2 m_Pivot = new(0.5f, 1f);
    public bool m_IsEyesDirection = true;
    public bool m_IsMouthDirection = true;

    public TextureWidget? m_TextureOfBody;
    public Widget? m_WidgetOfFace;
    public SceneObject? m_RootOfEyes;
    public TextureWidget[] m_TextureOfEyes = [];
    public TextureWidget[] m_TextureOfMouth = [];
    public SceneObject? m_RootOfMouth;
    public List<VNCharacterPosition> m_ListOfPosition = new();
    public List<VNCharacterPosition> m_ListOfBodyPosition = new();
    public List<VNCharacterPosition> m_ListOfFacePosition = new();
    public List<VNCharacterPosition> m_ListOfEyesPosition = new();
    public List<VNCharacterPosition> m_ListOfMouthPosition = new();

    protected VNCharacterData? m_Data;
    protected bool m_IsProgress;
    /// <summary>
    /// True once UpdateEyes has gone through its frames, even if an image was missing; false when
    /// eyes are switched off or there are no widgets.
    /// </summary>
    protected bool m_IsEyesImg;
    protected bool m_IsActiveMouth;
    protected Coroutine? m_Coroutine;

    public VNCharacterData? Data => m_Data;
    public bool IsProgress() => m_IsProgress;

    /// <summary>
    /// True only for a value that has a named kEFFECT member; UpdateEffect runs any other value as
    /// no effect.
    /// </summary>
    public static bool IsDefinefEffect(VNCharacterData data) => Enum.IsDefined(data.EFFECT);

    // ---- showing an entry ----

    public virtual void UpdateUI(VNCharacterData data, int depth)
    {
        m_Data = data;
        // Must be set before UpdateEffect, because StartEffect keeps the coroutine only while this
        // is true.
        m_IsProgress = true;
        // The body goes first: UpdateFace paints into whatever texture the body widget holds at
        // that moment.
        UpdateBody();
        UpdateFace();
        UpdateEyes();
        UpdateMouth();
        UpdateCostume();
        Show();
        UpdatePosition();
        UpdateEffect();
    }

    public virtual void UpdateCostume() { }

    public virtual void FinishDirection()
    {
        // Stopped first, so that no later step of the routine can overwrite the end state set
        // below.
        StopEffect();
        if (m_Data != null)
            switch (m_Data.EFFECT)
            {
                case VNCharacterData.kEFFECT.FadeOut: SetAlpha(0); break;
                case VNCharacterData.kEFFECT.FadeIn: SetAlpha(1); break;
                case VNCharacterData.kEFFECT.ZoomIn: SetZoom(kZOOM_IN_SCALE); break;
                case VNCharacterData.kEFFECT.ZoomOut: SetZoom(1); break;
            }
        m_IsProgress = false;
        // With the entry gone, a second call changes nothing on screen, and the update methods
        // return early until UpdateUI brings a new one.
        m_Data = null;
    }

    public override void DisposeObject()
    {
        StopEffect();
        // Image names carry no character code by default: characters 5 and 7 both use body_1. A
        // texture left here would make UpdateBody or UpdateEyes skip the load when the pool hands
        // the slot to another character.
        if (m_TextureOfBody != null) m_TextureOfBody.Texture = null;
        foreach (var w in m_TextureOfEyes) w.Texture = null;
        foreach (var w in m_TextureOfMouth) w.Texture = null;
        m_Data = null;
        m_IsProgress = false;
        PoolManager.Instance.Push<UIBaseCharacterSlot>(this);
    }

    /// <summary>
    /// Returns false and a zero position when the character has no face entry; UpdateFace then
    /// paints no face. Without an entry on show, code 0 is looked up.
    /// </summary>
    public bool TryGetFacePosition(out Vector2 pos)
    {
        var found = Find(m_ListOfFacePosition, m_Data?.CODE ?? 0);
        pos = found?.POS ?? Vector2.Zero;
        return found != null;
    }

    /// <summary>
    /// The first entry wins if a code occurs twice; callers take null as no entry.
    /// </summary>
    protected static VNCharacterPosition? Find(List<VNCharacterPosition> list, int code) => list.Find(p => p.CODE == code);

    protected void StopEffect()
    {
        if (m_Coroutine == null) return;
        StopCoroutine(m_Coroutine);
        m_Coroutine = null;
    }

    // ---- images ----

    public virtual void UpdateBody()
    {
        if (m_Data == null || m_TextureOfBody == null) return;
        var name = GetImageFileName(kIMAGE_TYPE.Body, kIMAGE_BODY_NAME, m_Data.BODY);
        // The plain body is already shown, so the load is skipped. A body with a painted face is
        // unnamed and never matches, which keeps a new face from being painted over the old one.
        if (m_TextureOfBody.Texture != null && m_TextureOfBody.Texture.Name == name) return;
        UpdateTexture(kIMAGE_TYPE.Body, m_TextureOfBody, PathOf(name), m_Data.CODE);
        m_TextureOfBody.Pivot = m_Pivot;
        var pos = Find(m_ListOfBodyPosition, m_Data.CODE)?.POS ?? Vector2.Zero;
        m_TextureOfBody.Transform.LocalPosition = new Vector3(pos, 0);
    }

    public virtual void UpdateFace()
    {
        if (m_Data == null || m_TextureOfBody == null) return;
        var has = TryGetFacePosition(out var pos);
        // The widget moves even without an entry, back to zero, so it does not keep the previous
        // character's offset.
        if (m_WidgetOfFace != null) m_WidgetOfFace.Transform.LocalPosition = new Vector3(pos, 0);
        if (!has) return;
        var face = GetResource(kIMAGE_TYPE.Face, PathOf(GetImageFileName(kIMAGE_TYPE.Face, kIMAGE_FACE_NAME, m_Data.FACE)), m_Data.CODE);
        if (face != null)
        {
            var body = m_TextureOfBody.Texture;
            // The casts cut toward zero, so an offset of (3.8, -120.7) paints at (3, -120).
            if (body != null) m_TextureOfBody.Texture = CombineTextures(body, face, (int)pos.X, (int)pos.Y);
        }
        else if (m_Data.FACE == 0) UpdateBody();
    }

    public virtual void UpdateEyes()
    {
        m_IsEyesImg = false;
        if (!m_IsEyesDirection || m_TextureOfEyes.Length == 0 || m_Data == null) return;
        for (var k = 1; k <= m_TextureOfEyes.Length; k++)
        {
            var widget = m_TextureOfEyes[k - 1];
            var name = GetImageFileName(kIMAGE_TYPE.Eyes, kIMAGE_EYES_NAME, k);
            // A frame that failed to load has a null texture and is therefore tried again on the
            // next update.
            if (widget.Texture != null && widget.Texture.Name == name) continue;
            UpdateTexture(kIMAGE_TYPE.Eyes, widget, PathOf(name), m_Data.CODE);
        }
        m_IsEyesImg = true;
        if (m_RootOfEyes != null && Find(m_ListOfEyesPosition, m_Data.CODE) is { } p)
            m_RootOfEyes.Transform.LocalPosition = new Vector3(p.POS, 0);
    }

    public virtual void UpdateMouth()
    {
        if (m_Data == null) return;
        // The flag is the reverse of the entry's MOUTH: when MOUTH is true the mouth counts as
        // inactive and its frames are left untouched.
        m_IsActiveMouth = !m_Data.MOUTH;
        if (!m_IsMouthDirection || m_Data.MOUTH) return;
        for (var k = 1; k <= m_TextureOfMouth.Length; k++)
            UpdateTexture(kIMAGE_TYPE.Mouth, m_TextureOfMouth[k - 1], PathOf(GetImageFileName(kIMAGE_TYPE.Mouth, kIMAGE_MOUTH_NAME, k)), m_Data.CODE);
        if (m_RootOfMouth != null && Find(m_ListOfMouthPosition, m_Data.CODE) is { } p)
            m_RootOfMouth.Transform.LocalPosition = new Vector3(p.POS, 0);
    }

    public virtual void UpdatePosition()
    {
        if (m_Data == null) return;
        // A stage position without an entry leaves the slot where it was.
        if (Find(m_ListOfPosition, (int)m_Data.POSITION) is { } p)
            CacheTransform.LocalPosition = new Vector3(p.POS, 0);
    }

    /// <summary>
    /// Fills the character code into the folder pattern: code 12 with body_3 gives
    /// Textures/Character/Char_12/body_3. The extension is added in GetResource.
    /// </summary>
    private string PathOf(string fileName) =>
        string.Format(CultureInfo.InvariantCulture, kBUNDLE_PATH, m_Data?.CODE ?? 0) + fileName;

    public virtual string GetImageFileName(kIMAGE_TYPE type, string prefix, int code) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, code);

    public virtual string GetBundleName(kIMAGE_TYPE type, int code) => kBUNDLE_NAME;

    public virtual Texture2D? GetResource(kIMAGE_TYPE type, string path, int code) =>
        ResourceManager.Instance.LoadBundle<Texture2D>(GetBundleName(type, code), path, ".png");

    /// <summary>Loads an image into a widget: missing, the widget is emptied and switched off; found, it shows it at its pixel size.</summary>
    public void UpdateTexture(kIMAGE_TYPE type, TextureWidget widget, string path, int code)
    {
        var tex = GetResource(type, path, code);
        widget.Texture = tex;
        if (tex == null)
        {
            widget.Enabled = false;
            return;
        }
        widget.Enabled = true;
        // Undoes a fade: a pooled slot that last faded out still has its body at alpha 0.
        widget.Alpha = 1;
        widget.MakePixelPerfect();
    }

    // ---- effects ----

    public virtual void UpdateEffect()
    {
        if (m_Data == null) { m_IsProgress = false; return; }
        // Only exactly 0 selects the default; a negative length is kept, and Phase then goes to
        // its end state in the first step.
        var d = m_Data.DURATION == 0 ? kDURATION : m_Data.DURATION;
        IEnumerator? routine = m_Data.EFFECT switch
        {
            VNCharacterData.kEFFECT.FadeOut => Phase(d, null, v => SetAlpha(1 - v), () => SetAlpha(0)),
            VNCharacterData.kEFFECT.FadeIn => Phase(d, () => SetAlpha(0), SetAlpha, () => SetAlpha(1)),
            VNCharacterData.kEFFECT.ZoomIn => Phase(d, null, v => SetScale(1 + (kZOOM_IN_SCALE - 1) * v), () => SetScale(kZOOM_IN_SCALE)),
            VNCharacterData.kEFFECT.ZoomOut => Phase(d, null, v => SetScale(kZOOM_IN_SCALE + (1 - kZOOM_IN_SCALE) * v), () => SetScale(1)),
            _ => null,
        };
        StartEffect(routine);
    }

    /// <summary>Starts the slot's effect routine (its first step runs now), or ends the effect at once without one.</summary>
    protected void StartEffect(IEnumerator? routine)
    {
        // The old routine has to stop first, or two effects would drive the same alpha or scale.
        StopEffect();
        if (routine == null)
        {
            m_IsProgress = false;
            return;
        }
        var started = StartCoroutine(routine);
        // A routine that ended inside its first step must not be kept as running.
        if (m_IsProgress) m_Coroutine = started;
    }

    /// <summary>One timed phase: elapsed grows by the frame time before each use; the end state is set on the first frame elapsed reaches the length.</summary>
    protected IEnumerator Phase(float length, Action? setUp, Action<float> step, Action end)
    {
        setUp?.Invoke();
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            // With a length of 1 and frames of 0.25 s, step gets 0.25, 0.5 and 0.75, and the
            // fourth frame ends the phase. Written as a negation so that a NaN length also ends it
            // rather than looping forever.
            if (!(elapsed < length)) break;
            step(Math.Clamp(elapsed / length, 0f, 1f));
            yield return null;
        }
        end();
        m_IsProgress = false;
        m_Coroutine = null;
    }

    protected void SetAlpha(float a)
    {
        if (m_TextureOfBody != null) m_TextureOfBody.Alpha = a;
        if (m_WidgetOfFace != null) m_WidgetOfFace.Alpha = a;
    }

    protected void SetScale(float s)
    {
        if (m_TextureOfBody != null) m_TextureOfBody.Transform.LocalScale = new Vector3(s, s, 1);
    }

    private void SetZoom(float s)
    {
        // Sets the top centre pivot again, so the jump to the final scale grows or shrinks from
        // the head as the running zoom does.
        if (m_TextureOfBody != null) m_TextureOfBody.Pivot = new Vector2(0.5f, 1f);
        SetScale(s);
    }
}

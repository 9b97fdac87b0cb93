/*
 * Draws a story character as stacked textures, and does it along two paths. On the script path
 * UpdateUI takes a row, and the parameterless UpdateCostume and UpdateEffect work from m_Data; on
 * the portrait path CoverTexture works from an index, costume and accessory that callers pass in.
 * The portrait path also reads m_LobbyScriptData, so UpdateCharacterData has to come before
 * UpdateCostume, and UpdateFaceTexture after it, because the face is checked against m_Index.
 * Blinking and talking run from Update on both paths, while the dark tint runs as a coroutine that
 * FinishDirection can cut short.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// A story character in full: the costume the script names or the player's wardrobe choice,
/// accessory layers, an emotion mark, blinking, a mouth that moves while any line types, and the
/// dark tint that sets off who is not speaking. Also the portrait other screens show.
/// </summary>
public partial class UICharacterSlot : UIBaseCharacterSlot
{
    public const string kFORMAT_PATH_BODY = "Textures/Character/Char_{0}/Body/{1}";
    public const string kFORMAT_PATH_COSTUME = "Textures/Character/Char_{0}/Costume/{2}_{1}";
    public const string kFORMAT_PATH_FACE = "Textures/Character/Char_{0}/Body/face_{1}";
    public const int kDEFAULT_BODY = 0;
    public const int kALPHA_MIN = 0, kALPHA_MAX = 1;
    public const float kDELAY_EYE_ANIMATION_MIN = 0.1f, kDELAY_EYE_ANIMATION_MAX = 1.0f;
    /// <summary>
    /// A zero in a script row's COSTUME or ACC means "take what the wardrobe record says"; both
    /// texture methods below test against it.
    /// </summary>
    public const int kUSING_WARDROBE_COSTUME = 0;
    /// <summary>An accessory code that stands for none.</summary>
    public const int kNO_ACCESSORY = 1;
    public static readonly Color kDARK_COLOR = new(0.55f, 0.55f, 0.55f, 1f);

    public const string kCLIP_BLINK = "Blink";
    public const string kCLIP_TALK = "Talk";

    public SceneObject? m_RootOfEmotion;
    public Sprite[] m_SpritesOfEmotion = [];
    public KeyframeAnimator? m_AnimationOfEyes;
    /// <summary>
    /// Seconds left until the next blink; it counts down only while no eye clip plays.
    /// </summary>
    public float m_DelayForEyes = 1;
    public KeyframeAnimator? m_AnimationOfMouth;
    public TextureWidget? m_TextureOfCostume;
    /// <summary>
    /// The position in this list is the layer number in the accessory's file name, so reordering
    /// the widgets changes which image each one loads.
    /// </summary>
    public List<TextureWidget> m_ListOfAccessory = new();
    public Widget? m_WidgetOfAlphaControl;
    public TextureWidget? m_TextureOfFace;
    /// <summary>
    /// The character CoverTexture last drew. Portrait textures load from its bundle, and
    /// UpdateFaceTexture compares the lobby row's CODE with it.
    /// </summary>
    public int m_Index;
    public int m_Costume;
    public int m_Accessory;
    public VNCharacterData? m_LobbyScriptData;

    /// <summary>The tint last set (white, dark, or between while a dark effect runs).</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>
    /// Without a control widget this reads as 1 and a write is dropped.
    /// </summary>
    public float Alpha
    {
        get => m_WidgetOfAlphaControl?.Alpha ?? 1;
        set { if (m_WidgetOfAlphaControl != null) m_WidgetOfAlphaControl.Alpha = value; }
    }

    /// <summary>Uniform in [min, max], both ends possible; tests may replace it.</summary>
    public static Func<float, float, float> RandomRange { get; set; } = DefaultRandomRange;

    /// <summary>
    /// Next leaves out its upper bound, so the draw runs from 0 to 1,000,000 and the fraction can
    /// reach exactly 1. With 0.1 and 1.0, a draw of 500,000 gives 0.55.
    /// </summary>
    private static float DefaultRandomRange(float min, float max) => min + (max - min) * Random.Shared.Next(0, 1_000_001) / 1_000_000f;

    /// <summary>
    /// Puts the default back after a replacement, since the static would otherwise outlive whoever
    /// set it.
    /// </summary>
    internal static void ResetStatics() => RandomRange = DefaultRandomRange;

    // ---- the story path ----

    public override void UpdateUI(VNCharacterData data, int depth)
    {
        base.UpdateUI(data, depth);
        m_RootOfMouth?.SetActive(m_IsActiveMouth);
        m_RootOfEyes?.SetActive(false);
        UpdateEmotion();
    }

    public void UpdateEmotion()
    {
        // With no row the mark is left as it is; only an EMOTION of 0 switches it off.
        if (m_RootOfEmotion == null || m_Data == null) return;
        if (m_Data.EMOTION == 0)
        {
            m_RootOfEmotion.SetActive(false);
            return;
        }
        SpriteManager.Instance.UpdateEmotion(m_SpritesOfEmotion, m_Data.EMOTION);
        // The mark floats at the top of the character's head, so three heads in a row keep theirs apart.
        if (Find(m_ListOfFacePosition, m_Data.CODE) is { } face && m_TextureOfBody != null)
            m_RootOfEmotion.Transform.LocalPosition = m_TextureOfBody.Transform.LocalPosition + new Vector3(face.POS.X + kEMOTION_OFFSET.X, face.POS.Y + kEMOTION_OFFSET.Y, 0);
        // The mark is shown even when no face position is listed for the character; it then stays
        // where it last was.
        m_RootOfEmotion.SetActive(true);
    }

    public override void UpdateCostume()
    {
        // Without a script row the slot shows the user's lobby character in what it wears. Missing
        // user data gives character 0, and a missing wardrobe record gives costume 0 and accessory
        // 0, which CoverTexture takes as no accessory.
        if (m_Data == null)
        {
            var user = DataManager.Instance.UserData;
            var index = user?.LOBBY_CHARACTER_INDEX ?? 0;
            var worn = DataManager.Instance.GetCostumeCharacterData(index);
            CoverTexture(index, worn?.COSTUME ?? 0, worn?.ACC ?? 0);
            return;
        }
        UpdateCostumeTexture();
        UpdateAccessoryTexture();
    }

    private void UpdateCostumeTexture()
    {
        if (m_Data == null || m_TextureOfCostume == null) return;
        var costume = m_Data.COSTUME;
        // The row's own costume wins; only 0 asks the wardrobe. With no record there the layer is
        // hidden and no path is built. For example, COSTUME 0 with a worn costume 12 and BODY 1
        // loads "12_1".
        if (costume == kUSING_WARDROBE_COSTUME)
        {
            var worn = DataManager.Instance.GetCostumeCharacterData(m_Data.CODE);
            if (worn == null)
            {
                m_TextureOfCostume.Enabled = false;
                return;
            }
            costume = worn.COSTUME;
        }
        SetLayer(m_TextureOfCostume, CostumePath(m_Data.CODE, m_Data.BODY, costume));
    }

    private void UpdateAccessoryTexture()
    {
        if (m_Data == null) return;
        var acc = m_Data.ACC;
        // ACC has three cases: 0 takes the wardrobe's accessory, kNO_ACCESSORY empties the layers,
        // and another code is loaded. A wardrobe value of 0 means nothing is worn, so it must stop
        // here and not go on into the path.
        if (acc == kUSING_WARDROBE_COSTUME)
        {
            var worn = DataManager.Instance.GetCostumeCharacterData(m_Data.CODE);
            if (worn == null || worn.ACC == 0)
            {
                foreach (var w in m_ListOfAccessory) w.Enabled = false;
                return;
            }
            acc = worn.ACC;
        }
        // One accessory is spread over the layers: code 7 with two widgets asks for "7_0" and
        // "7_1". A layer without an image hides itself in SetLayer, so an accessory may use fewer
        // layers than there are widgets.
        for (var k = 0; k < m_ListOfAccessory.Count; k++)
        {
            var widget = m_ListOfAccessory[k];
            if (acc == kNO_ACCESSORY) Clear(widget);
            else SetLayer(widget, CostumePath(m_Data.CODE, k, acc));
        }
    }

    /// <summary>
    /// The format puts the item before the body or layer, the reverse of the argument order:
    /// CostumePath(3, 0, 12) ends in "Char_3/Costume/12_0".
    /// </summary>
    public static string CostumePath(int character, int bodyOrLayer, int item) =>
        string.Format(CultureInfo.InvariantCulture, kFORMAT_PATH_COSTUME, character, bodyOrLayer, item);

    /// <summary>Shows an image of the character bundle in a layer widget at its pixel size, or empties and hides the widget.</summary>
    private void SetLayer(TextureWidget widget, string path)
    {
        var tex = GetResource(kIMAGE_TYPE.Body, path, m_Data?.CODE ?? m_Index);
        if (tex == null) { Clear(widget); return; }
        widget.Texture = tex;
        widget.Enabled = true;
        widget.MakePixelPerfect();
    }

    private static void Clear(TextureWidget widget)
    {
        widget.Texture = null;
        widget.Enabled = false;
    }

    public override void UpdateEffect()
    {
        // Only the two dark effects are handled here, as they need the tint of all layers; the
        // others go to the base class. FinishDirection makes the same split and must stay in step
        // with it.
        if (m_Data is { EFFECT: VNCharacterData.kEFFECT.DarkIn or VNCharacterData.kEFFECT.DarkOut } d)
        {
            var toDark = d.EFFECT == VNCharacterData.kEFFECT.DarkIn;
            StartEffect(Dark(d.DURATION, toDark));
            return;
        }
        base.UpdateEffect();
    }

    private IEnumerator Dark(float duration, bool toDark)
    {
        var from = toDark ? Color.White : kDARK_COLOR;
        var to = toDark ? kDARK_COLOR : Color.White;
        // A duration of zero or less skips the fade and goes straight to the end colour.
        if (duration > 0)
        {
            var t = 0f;
            while (true)
            {
                t += Time.DeltaTime;
                if (!(t < duration)) break;
                // The blend is linear: halfway through DarkIn v is 0.5 and each channel is 1 +
                // (0.55 - 1) * 0.5 = 0.775.
                var v = Math.Clamp(t / duration, 0f, 1f);
                UpdateTextureColor(new Color(from.R + (to.R - from.R) * v, from.G + (to.G - from.G) * v, from.B + (to.B - from.B) * v, 1));
                yield return null;
            }
        }
        // The loop leaves before painting its last step, so the exact end colour is set here.
        UpdateTextureColor(to);
        m_IsProgress = false;
        m_Coroutine = null;
    }

    public override void FinishDirection()
    {
        if (m_Data is { EFFECT: VNCharacterData.kEFFECT.DarkIn or VNCharacterData.kEFFECT.DarkOut } d)
        {
            // The effect is stopped before the end tint is set, so that a fade still running
            // cannot paint over it on a later frame.
            StopEffect();
            UpdateTextureColor(d.EFFECT == VNCharacterData.kEFFECT.DarkIn ? kDARK_COLOR : Color.White);
            m_IsProgress = false;
            // Dropping the row marks the step as done: a second call goes to the base class, and
            // UpdateEmotion returns early until there is a row again.
            m_Data = null;
            return;
        }
        base.FinishDirection();
    }

    public override void DisposeObject()
    {
        base.DisposeObject();
        RevertDirection();
    }

    /// <summary>What a slot going back to the pool must not carry to the next character.</summary>
    private void RevertDirection()
    {
        if (m_TextureOfBody != null)
        {
            m_TextureOfBody.Alpha = 1;
            m_TextureOfBody.Transform.LocalScale = Vector3.One;
        }
        if (m_WidgetOfFace != null) m_WidgetOfFace.Alpha = 1;
        if (m_TextureOfFace != null) m_TextureOfFace.Texture = null;
        // A dark slot reused for the next row's character would show it dark.
        UpdateTextureColor(Color.White);
    }

    /// <summary>Tints the whole figure; alpha stays as the effects left it.</summary>
    public void UpdateTextureColor(Color color)
    {
        Tint = color;
        // The alpha of the given colour is ignored for widgets: one faded to 0.4 that is tinted
        // dark gets 0.55 in each channel and keeps 0.4. Tint stores the colour as it was passed.
        void Set(Widget? w) { if (w != null) w.Color = color with { A = w.Alpha }; }
        Set(m_TextureOfBody);
        Set(m_TextureOfFace);
        Set(m_TextureOfCostume);
        foreach (var w in m_ListOfAccessory) Set(w);
        foreach (var w in m_TextureOfMouth) Set(w);
        // The blink frames are patches of the face: left untinted they would flash bright on a dark face.
        foreach (var w in m_TextureOfEyes) Set(w);
    }

    public void InitializeRevertDirection()
    {
        UpdateTextureColor(Color.White);
        m_RootOfEmotion?.SetActive(false);
    }

    // ---- every frame ----

    protected override void Update()
    {
        UpdateEyesAnimation();
        UpdateMouthAnimation();
    }

    private void UpdateEyesAnimation()
    {
        if (m_AnimationOfEyes == null || m_AnimationOfEyes.IsPlaying) return;
        // The delay is the pause between blinks, as the method returns above while a clip plays.
        m_DelayForEyes -= Time.DeltaTime;
        if (m_DelayForEyes >= 0) return;
        // A new delay is drawn even when there are no blink frames, so the timer keeps cycling and
        // blinking starts within one delay once m_IsEyesImg is set.
        m_DelayForEyes = RandomRange(kDELAY_EYE_ANIMATION_MIN, kDELAY_EYE_ANIMATION_MAX);
        if (m_IsEyesImg) m_AnimationOfEyes.Play(kCLIP_BLINK);
    }

    private void UpdateMouthAnimation()
    {
        // While a title screen exists the mouth is left untouched, neither hidden nor played.
        if (GameManager.HasInstance && GameManager.Instance.GetObject<UITitle>() != null) return;
        var typing = StoryManager.HasInstance && StoryManager.Instance.GetIsScriptDirection();
        if (!typing)
        {
            m_RootOfMouth?.SetActive(false);
            return;
        }
        // Talk is started again each time it ends, which keeps the mouth moving for as long as the
        // line types.
        if (m_AnimationOfMouth == null || m_AnimationOfMouth.IsPlaying) return;
        m_RootOfMouth?.SetActive(true);
        m_AnimationOfMouth.Play(kCLIP_TALK);
    }

    // ---- the portrait path ----

    /// <summary>Shows a character in a given costume and accessory (the wardrobe, its popup and the character popup preview with it).</summary>
    public void UpdateCostume(int index, int costume, int acc) => CoverTexture(index, costume, acc);

    /// <summary>
    /// Only stores the row. Its BODY takes effect at the next CoverTexture, its CODE and FACE at
    /// the next UpdateFaceTexture.
    /// </summary>
    public void UpdateCharacterData(VNCharacterData? data) => m_LobbyScriptData = data;

    private void CoverTexture(int index, int costume, int acc)
    {
        // Set before anything is loaded, because SetPortraitLayer and the body position lookup
        // read m_Index.
        m_Index = index;
        m_Costume = costume;
        m_Accessory = acc;
        var body = m_LobbyScriptData?.BODY ?? kDEFAULT_BODY;
        if (m_TextureOfBody != null)
        {
            var tex = GetResource(kIMAGE_TYPE.Body, string.Format(CultureInfo.InvariantCulture, kFORMAT_PATH_BODY, index, body), index);
            m_TextureOfBody.Texture = tex;
            m_TextureOfBody.Enabled = tex != null;
            m_TextureOfBody.Pivot = m_Pivot;
            m_TextureOfBody.MakePixelPerfect();
        }
        if (m_TextureOfCostume != null) SetPortraitLayer(m_TextureOfCostume, CostumePath(index, body, costume));
        if (m_TextureOfBody != null && Find(m_ListOfBodyPosition, m_Index) is { } p)
            m_TextureOfBody.Transform.LocalPosition = new Vector3(p.POS, 0);
        for (var k = 0; k < m_ListOfAccessory.Count; k++)
        {
            // Here 0 means no accessory, whereas in a script row it means the wardrobe's choice;
            // callers pass the worn code already looked up.
            if (acc == 0) Clear(m_ListOfAccessory[k]);
            else SetPortraitLayer(m_ListOfAccessory[k], CostumePath(index, k, acc));
        }
        // Portraits blink too: the frames of this character, over its face widget.
        m_IsEyesImg = false;
        m_RootOfEyes?.SetActive(false);
        // m_IsEyesImg was lowered above and is raised only after the frames are assigned, so
        // leaving here keeps UpdateEyesAnimation from playing Blink with another character's
        // frames.
        if (!m_IsEyesDirection || m_TextureOfEyes.Length == 0) return;
        // The frame number handed to GetImageFileName starts at 1 and the widget array at 0, so
        // frame 1 goes into element 0.
        for (var k = 1; k <= m_TextureOfEyes.Length; k++)
        {
            var path = string.Format(CultureInfo.InvariantCulture, kBUNDLE_PATH, index) + GetImageFileName(kIMAGE_TYPE.Eyes, kIMAGE_EYES_NAME, k);
            var widget = m_TextureOfEyes[k - 1];
            var tex = GetResource(kIMAGE_TYPE.Eyes, path, index);
            widget.Texture = tex;
            widget.Enabled = tex != null;
            widget.MakePixelPerfect();
        }
        m_IsEyesImg = true;
        if (m_RootOfEyes != null && Find(m_ListOfEyesPosition, index) is { } e)
            m_RootOfEyes.Transform.LocalPosition = new Vector3(e.POS, 0);
    }

    private void SetPortraitLayer(TextureWidget widget, string path)
    {
        // Unlike SetLayer this takes the bundle from m_Index, so a script row in m_Data has no say
        // in a portrait.
        var tex = GetResource(kIMAGE_TYPE.Body, path, m_Index);
        if (tex == null) { Clear(widget); return; }
        widget.Texture = tex;
        widget.Enabled = true;
        widget.MakePixelPerfect();
    }

    public void UpdateFaceTexture()
    {
        var line = m_LobbyScriptData;
        if (m_WidgetOfFace == null) return;
        // The face shows only when the lobby row names one for the character on display. A row for
        // CODE 5 while m_Index is 7 hides it, so one character's expression never lands on
        // another's body.
        if (line == null || line.FACE == 0 || line.CODE != m_Index)
        {
            m_WidgetOfFace.Alpha = kALPHA_MIN;
            return;
        }
        if (Find(m_ListOfFacePosition, line.CODE) is { } p)
            m_WidgetOfFace.Transform.LocalPosition = new Vector3(p.POS, 0);
        m_WidgetOfFace.Alpha = kALPHA_MAX;
        if (m_TextureOfFace == null) return;
        var tex = GetResource(kIMAGE_TYPE.Face, string.Format(CultureInfo.InvariantCulture, kFORMAT_PATH_FACE, m_Index, line.FACE), m_Index);
        m_TextureOfFace.Texture = tex;
        m_TextureOfFace.Enabled = tex != null;
        m_TextureOfFace.MakePixelPerfect();
    }
}

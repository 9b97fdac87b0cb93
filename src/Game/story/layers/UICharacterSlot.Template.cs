using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UICharacterSlot
{
    /// <summary>Where the top centre of a body stands above the slot: heads sit in the upper middle of the screen.</summary>
    public const float kBODY_TOP = 430;
    /// <summary>Height of a face's centre below the top of its body image, per character (the art draws every head there).</summary>
    public static readonly IReadOnlyDictionary<int, int> kHEAD_Y = new Dictionary<int, int>
    {
        [1] = 272, [2] = 232, [3] = 268, [4] = 244, [5] = 262, [6] = 560, [7] = 282,
    };
    /// <summary>Centres of the blink and talk frames below the face centre (Pim's are his own).</summary>
    public const int kEYES_DY = 18, kMOUTH_DY = 82, kPIM_EYES_DY = -2, kPIM_MOUTH_DY = 40;
    public static readonly Vector2 kEMOTION_OFFSET = new(60, 138);
    /// <summary>Pim is small: he stands higher, so his books show above the talk box.</summary>
    public const float kPIM_BODY_RAISE = 150;

    /// <summary>Where the top centre of the character's body stands above its slot.</summary>
    public static float BodyTop(int code) => kBODY_TOP + (code == UICharacter.kCHARACTER_PIM ? kPIM_BODY_RAISE : 0);

    public const int kEYE_FRAMES = 2, kMOUTH_FRAMES = 3, kACCESSORY_LAYERS = 2;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_CHARACTER, Build<UICharacterSlot>);

    /// <summary>The slot's object tree; tests build it around a slot of their own.</summary>
    internal static SceneObject Build<T>() where T : UICharacterSlot, new()
    {
        var root = new SceneObject("UICharacterSlot");
        var slot = root.AddComponent<T>();
        // An empty texture widget draws nothing; it carries the alpha the wardrobe fades.
        var alpha = UIWidgets.Child<TextureWidget>(root, "Alpha", w => { w.Width = 1; w.Height = 1; });
        slot.m_WidgetOfAlphaControl = alpha;
        var body = UIWidgets.Child<TextureWidget>(alpha.SceneObject, "Body", w => w.Pivot = new Vector2(0.5f, 1f));
        slot.m_TextureOfBody = body;
        slot.m_TextureOfCostume = UIWidgets.Child<TextureWidget>(body.SceneObject, "Costume", w => w.Pivot = new Vector2(0.5f, 1f));
        var face = UIWidgets.Child<TextureWidget>(body.SceneObject, "Face", w => { w.Width = 1; w.Height = 1; });
        slot.m_WidgetOfFace = face;
        slot.m_TextureOfFace = UIWidgets.Child<TextureWidget>(face.SceneObject, "FaceTexture");

        var eyes = UIWidgets.Group(body.SceneObject, "Eyes");
        slot.m_RootOfEyes = eyes;
        slot.m_TextureOfEyes = Enumerable.Range(1, kEYE_FRAMES).Select(k => UIWidgets.Child<TextureWidget>(eyes, "Eyes_" + k)).ToArray();
        var mouth = UIWidgets.Group(body.SceneObject, "Mouth");
        slot.m_RootOfMouth = mouth;
        slot.m_TextureOfMouth = Enumerable.Range(1, kMOUTH_FRAMES).Select(k => UIWidgets.Child<TextureWidget>(mouth, "Mouth_" + k)).ToArray();
        for (var k = 0; k < kACCESSORY_LAYERS; k++)
            slot.m_ListOfAccessory.Add(UIWidgets.Child<TextureWidget>(body.SceneObject, "Accessory_" + k, w => w.Pivot = new Vector2(0.5f, 1f)));

        var emotion = UIWidgets.Group(root, "Emotion");
        slot.m_RootOfEmotion = emotion;
        var marks = UIWidgets.Group(emotion, "Marks");
        slot.m_SpritesOfEmotion =
        [
            UIWidgets.Child<Sprite>(marks, "Emotion_1"),
            UIWidgets.Child<Sprite>(marks, "Emotion_2", s => s.Transform.LocalPosition = new Vector3(58, 44, 0)),
        ];
        var bob = emotion.AddComponent<KeyframeAnimator>();
        bob.AddClip(new AnimationClip("Bob", 1.2f) { Loop = true }
            .Add(new AnimationTrack("Marks", AnimatedProperty.Position, (0, Vector3.Zero), (0.6f, new Vector3(0, 10, 0)), (1.2f, Vector3.Zero))));
        bob.AutoPlay = "Bob";
        emotion.SetActive(false);

        // Blink: half shut, shut, half shut, open again.
        var blink = body.SceneObject.AddComponent<KeyframeAnimator>();
        blink.AddClip(new AnimationClip(kCLIP_BLINK, 0.16f)
            .Add(new AnimationTrack("Eyes", AnimatedProperty.Active, (0, Vector3.One), (0.15f, Vector3.Zero)))
            .Add(new AnimationTrack("Eyes/Eyes_1", AnimatedProperty.Active, (0, Vector3.One), (0.05f, Vector3.Zero), (0.1f, Vector3.One), (0.15f, Vector3.Zero)))
            .Add(new AnimationTrack("Eyes/Eyes_2", AnimatedProperty.Active, (0, Vector3.Zero), (0.05f, Vector3.One), (0.1f, Vector3.Zero))));
        slot.m_AnimationOfEyes = blink;
        // Talk: three mouth shapes in turn; restarted while the line types.
        var talk = body.SceneObject.AddComponent<KeyframeAnimator>();
        talk.AddClip(new AnimationClip(kCLIP_TALK, 0.36f)
            .Add(new AnimationTrack("Mouth/Mouth_1", AnimatedProperty.Active, (0, Vector3.One), (0.12f, Vector3.Zero), (0.24f, Vector3.Zero)))
            .Add(new AnimationTrack("Mouth/Mouth_2", AnimatedProperty.Active, (0, Vector3.Zero), (0.12f, Vector3.One), (0.24f, Vector3.Zero)))
            .Add(new AnimationTrack("Mouth/Mouth_3", AnimatedProperty.Active, (0, Vector3.Zero), (0.24f, Vector3.One))));
        slot.m_AnimationOfMouth = talk;

        slot.m_ListOfPosition =
        [
            new((int)VNCharacterData.kPOSITION.Center, 0, 0),
            new((int)VNCharacterData.kPOSITION.Left, -190, 0),
            new((int)VNCharacterData.kPOSITION.Right, 190, 0),
            new((int)VNCharacterData.kPOSITION.Torso, 0, -40),
        ];
        foreach (var (code, headY) in kHEAD_Y)
        {
            var pim = code == UICharacter.kCHARACTER_PIM;
            slot.m_ListOfBodyPosition.Add(new(code, 0, BodyTop(code)));
            slot.m_ListOfFacePosition.Add(new(code, 0, -headY));
            slot.m_ListOfEyesPosition.Add(new(code, 0, -(headY + (pim ? kPIM_EYES_DY : kEYES_DY))));
            slot.m_ListOfMouthPosition.Add(new(code, 0, -(headY + (pim ? kPIM_MOUTH_DY : kMOUTH_DY))));
        }
        return root;
    }
}

/*
 * Sets up the story manager for character tests, with the real character layer drawing plain
 * in-memory pictures. CharacterFixture registers a pooled slot template whose slots look pictures
 * up in the static Images table and note each path in Asked. Play loads a JSON script and starts
 * it, TypingScript keeps a line typing for a time set by its length, and Tap moves the story on
 * through simulated touches. Asked, the story trace and the runtime textures are static, so they
 * are cleared for each fixture, while Images is filled once and kept.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Tests.Requests;
using Quillmere.Game.Tests.Story;

namespace Quillmere.Game.Tests.Characters;

/// <summary>A story slot that takes its pictures from the fixture and notes every path it asks for.</summary>
public sealed class FixtureSlot : UICharacterSlot
{
    public override Texture2D? GetResource(kIMAGE_TYPE type, string path, int code)
    {
        // Noted before the lookup, so paths with no picture are recorded too; those return null.
        CharacterFixture.Asked.Add(path);
        return CharacterFixture.Images.TryGetValue(path, out var t) ? t : null;
    }
}

/// <summary>A dialogue layer that types each line for a fixed time per character, as the real one does, and notes what it is told.</summary>
public sealed class TypingScript : UIScript
{
    /// <summary>
    /// A line of 30 characters types for 30 * 0.05 = 1.5 seconds.
    /// </summary>
    public const float kSECONDS_PER_CHARACTER = 0.05f;
    public readonly List<Enum> Notices = new();

    public override void UpdateUI(VNScriptData data, bool isSkip, Action? callback)
    {
        // Stored first because both ways out need it: an empty line runs it at once, a typed one
        // leaves it for later.
        UpdateEndCallback(callback);
        m_Data = data;
        if (string.IsNullOrEmpty(data.Script)) { Hide(); ExecuteEndCallback(); return; }
        EnableDirection = true;
        // Raised before the coroutine starts, so tests that wait on this flag see the line as
        // typing from this call on.
        m_IsScriptDirection = true;
        Show();
        m_Coroutine = StartCoroutine(Type(data.Script!.Length * kSECONDS_PER_CHARACTER));
    }

    /// <summary>
    /// Adds up frame time until the line's length is reached. The flag drops before EndDirection,
    /// so whatever that sets off already finds the typing over.
    /// </summary>
    private System.Collections.IEnumerator Type(float seconds)
    {
        var t = 0f;
        while (t < seconds) { t += Time.DeltaTime; yield return null; }
        m_IsScriptDirection = false;
        EndDirection();
    }

    public override void Notify(Enum value) => Notices.Add(value);
}

/// <summary>The choice layer, noting what it is told.</summary>
public sealed class NoticedSelect : UISelect
{
    public readonly List<Enum> Notices = new();
    public override void Notify(Enum value) => Notices.Add(value);
}

/// <summary>
/// The story manager with the real character layer over pooled fixture slots, a typing dialogue layer
/// and recording layers for the rest; pictures of the real sizes in memory; a signed-in player.
/// </summary>
public sealed class CharacterFixture : IDisposable
{
    public const string kSLOT_TEMPLATE = "Tests/Characters/Slot";
    /// <summary>
    /// Shared by all fixtures and keyed by the exact resource path, case included.
    /// </summary>
    public static readonly Dictionary<string, Texture2D> Images = new(StringComparer.Ordinal);
    /// <summary>
    /// Emptied when a fixture is built, so a test sees only the paths asked for since then.
    /// </summary>
    public static readonly List<string> Asked = new();

    public readonly RequestFixture Requests = new();
    public readonly SceneObject UIRoot;

    /// <summary>
    /// The order matters: the tagged root must exist before the managers are told to use that tag,
    /// and the slot template and its pool must be ready before the character layer is created.
    /// </summary>
    public CharacterFixture()
    {
        StoryTrace.Clear();
        Asked.Clear();
        RuntimeTextures.Reset();
        if (Images.Count == 0) MakeImages();
        UIRoot = new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() };
        UIRoot.AddComponent<WidgetRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        FrameTemplates.Register();
        StoryWiring.Wire();
        // The pool is keyed by the base slot type but built from this template, so the layer
        // receives FixtureSlot objects; the cast in Slots depends on it.
        Resources.RegisterTemplate(kSLOT_TEMPLATE, UICharacterSlot.Build<FixtureSlot>);
        PoolManager.Instance.Create<UIBaseCharacterSlot>(kSLOT_TEMPLATE, 1);
        // The layers are created up front, with recording ones wherever a test needs no real
        // behaviour. Only the character layer comes from its real prefab.
        VN.OnSelectEvent<UISelect>(StoryFixture.Template<NoticedSelect>(320), new List<VNSelectData>());
        VN.OnBackgroundEvent<RecBackground>(StoryFixture.Template<RecBackground>(200));
        VN.OnScreenEffectEvent<RecScreenEffect>(StoryFixture.Template<RecScreenEffect>(240));
        VN.OnScriptEvent<UIScript>(StoryFixture.Template<TypingScript>(300));
        VN.OnCharacterEvent<UICharacter>(Constants.kPREFAB_UI_STORY_CHARACTER_LAYER);
        VN.OnIllustEvent<RecIllust>(StoryFixture.Template<RecIllust>(220));
        VN.OnRewardEvent<RecReward>(StoryFixture.Template<RecReward>(330));
        GameManager.Instance.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
        // One frame lets the new layers start before a test plays anything.
        Host.Step();
    }

    public HeadlessHost Host => Requests.Host;
    public StoryManager VN => StoryManager.Instance;
    public UICharacter Layer => (UICharacter)VN.m_Character!;
    public TypingScript Script => (TypingScript)VN.m_Script!;
    /// <summary>
    /// Builds a new list on each read, so a list a test keeps does not follow later changes on the
    /// stage.
    /// </summary>
    public List<FixtureSlot> Slots => Layer.m_List.Cast<FixtureSlot>().ToList();

    /// <summary>The fixture's cast: bodies, faces, blink and talk frames, costumes and accessory layers, at the sizes the art has.</summary>
    private static void MakeImages()
    {
        // Only these four characters have pictures; a path for another one finds nothing.
        foreach (var code in new[] { 2, 3, 5, 6 })
        {
            var root = $"Textures/Character/Char_{code}/";
            // The shade depends on the character, 40 + 2 * 20 = 80 for 2 and 160 for 6, so bodies
            // can be told apart by colour.
            foreach (var b in new[] { 1, 2 }) Images[root + "body_" + b] = Solid(600, 1080, "body_" + b, 40 + code * 20);
            Images[root + "Body/0"] = Solid(600, 1080, "0", 40 + code * 20);
            foreach (var f in new[] { 1, 2, 3 })
            {
                Images[root + "face_" + f] = Solid(208, 240, "face_" + f, 100 + f * 40);
                // The same faces are stored again under Body/, because the lookup needs the full
                // path to match.
                Images[root + "Body/face_" + f] = Solid(208, 240, "face_" + f, 100 + f * 40);
            }
            foreach (var k in new[] { 1, 2 }) Images[root + "eyes_" + k] = Solid(176, 52, "eyes_" + k, 10 * k);
            foreach (var k in new[] { 1, 2, 3 }) Images[root + "mouth_" + k] = Solid(68, 48, "mouth_" + k, 20 * k);
        }
        Images["Textures/Character/Char_2/Costume/51_1"] = Solid(600, 1080, "51_1", 7);
        Images["Textures/Character/Char_2/Costume/4202_1"] = Solid(600, 1080, "4202_1", 8);
        Images["Textures/Character/Char_2/Costume/4202_0"] = Solid(600, 1080, "4202_0", 8);
        Images["Textures/Character/Char_2/Costume/401_0"] = Solid(600, 1080, "401_0", 9);
        Images["Textures/Character/Char_2/Costume/31_0"] = Solid(600, 1080, "31_0", 10);
        Images["Textures/Character/Char_2/Costume/31_1"] = Solid(600, 1080, "31_1", 11);
        Images["Textures/Character/Char_2/Costume/1_0"] = Solid(600, 1080, "1_0", 12);
        Images["Textures/Character/Char_2/Costume/1_1"] = Solid(600, 1080, "1_1", 12);
    }

    private static Texture2D Solid(int w, int h, string name, int shade)
    {
        var t = new Texture2D(w, h, name);
        // The shade is cast to a byte, so it has to stay within 0 to 255; the largest used here is
        // 220, for face 3.
        t.Fill(Color.FromRgba((byte)shade, (byte)shade, (byte)shade));
        return t;
    }

    /// <summary>One character entry as a script row holds it.</summary>
    public static VNCharacterData Entry(int code, int face = 1, VNCharacterData.kEFFECT effect = VNCharacterData.kEFFECT.None,
        float duration = 0, VNCharacterData.kPOSITION position = VNCharacterData.kPOSITION.Center, int body = 1,
        int costume = 0, int acc = 0, int emotion = 0, bool mouth = false) => new()
    {
        CODE = code, FACE = face, EFFECT = effect, DURATION = duration, POSITION = position, BODY = body,
        COSTUME = costume, ACC = acc, EMOTION = emotion, MOUTH = mouth,
    };

    /// <summary>Puts a wardrobe entry on the signed-in player.</summary>
    public static void Wear(int character, int costume, int acc) =>
        DataManager.Instance.UserData!.COSTUME.Add(new CostumeCharacterData { INDEX = character, COSTUME = costume, ACC = acc });

    /// <summary>
    /// Plays a JSON script from its first row as a main episode. A script the reader rejects throws
    /// with the reader's own message, so a mistyped fixture fails here and not later in the story.
    /// </summary>
    public void Play(string script)
    {
        var rows = VNScriptReader.ReadStory(script, "fixture", out var error) ?? throw new InvalidOperationException(error);
        VN.m_CurrentDirection = new DirectionData { INDEX = 9001, DIRECTION_FILE = "Fixture", TYPE = DirectionData.kTYPE.Main };
        VN.m_ListOfCurrentStoryData = rows;
        VN.SetEpisodeData(rows);
        VN.SetSelectData(new List<VNSelectData>());
        // Cleared again just before playing, so the trace holds nothing from the setup.
        StoryTrace.Clear();
        VN.Play(StoryManager.kSCRIPT_TYPE.Script);
    }

    /// <summary>Touches the middle of the object's touch area through the real hit test.</summary>
    public void Tap(SceneObject target)
    {
        var collider = target.GetComponent<WidgetCollider>() ?? throw new InvalidOperationException($"{target.Name} has no touch area");
        // The middle is taken in the object's local space and then carried to world and screen: a
        // rect from x -50 with width 100 gives local x 0. The touch therefore lands correctly on
        // moved or scaled objects.
        var r = collider.LocalRect;
        var world = target.Transform.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        var screen = WidgetRoot.Current!.WorldToScreen(world);
        Host.TouchDown(screen);
        // The press is held over two frames and the release given two more, so that both are seen
        // by the frame loop.
        Host.StepFrames(2);
        Host.TouchUp();
        Host.StepFrames(2);
    }

    public static SceneObject Find(SceneObject root, string path)
    {
        var t = root.Transform;
        // Walks down one name at a time, so "A/B" finds child A and then its child B. The first
        // child with a matching name wins, and a miss throws with the parent where the search
        // stopped.
        foreach (var name in path.Split('/'))
            t = t.Children.FirstOrDefault(c => c.SceneObject.Name == name) ?? throw new InvalidOperationException($"no {name} under {t.SceneObject.Name}");
        return t.SceneObject;
    }

    /// <summary>A tap in the middle of the screen: pressed for two frames, released for two.</summary>
    public void Tap()
    {
        // The centre of the 720 by 1280 design screen.
        var at = new Vector2(360, 640);
        Host.TouchDown(at);
        Host.StepFrames(2);
        Host.TouchUp();
        Host.StepFrames(2);
    }

    public void Dispose()
    {
        StoryTrace.Clear();
        // Each manager is taken down only if it came up, and before the layers and the host it
        // works with.
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
        StoryWiring.Reset();
        // The pooled slots are cleared so that the next fixture fills the pool from its own
        // template.
        if (PoolManager.HasInstance) PoolManager.Instance.Clear<UIBaseCharacterSlot>();
        GameManager.Instance.DisposeObject();
        RuntimeTextures.Reset();
        // Goes last because it holds the host that everything above runs in.
        Requests.Dispose();
    }
}

using Quillmere.Engine;

namespace Quillmere.Game.Tests.Story;

/// <summary>The episode title card: which look each episode gets, what it shows and sounds, and how it hands over.</summary>
public class StoryLogoTests : IDisposable
{
    private readonly StoryScreenScene _scene = new();
    private int _started;

    public StoryLogoTests()
    {
        Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_TOP_BAR, () =>
        {
            var root = new SceneObject("TopBar");
            root.AddComponent<Panel>().Depth = 500;
            root.AddComponent<RecordingTopBar>();
            return root;
        });
        GameManager.Instance.Push<UITopBar>(Constants.kPREFAB_UI_COMMON_TOP_BAR);
    }

    public void Dispose() => _scene.Dispose();

    private static RecordingTopBar TopBar => (RecordingTopBar)GameManager.Instance.GetObject<UITopBar>()!;

    private UIStoryLogo Open(DirectionData data, bool withEndEvent = true)
    {
        if (!withEndEvent)
            Resources.RegisterTemplate("Tests/StoryLogoWithoutEvent", () => UIStoryLogo.BuildTemplate(false));
        GameManager.Instance.Push<UIStoryLogo>(withEndEvent ? Constants.kPREFAB_UI_STORY_LOGO : "Tests/StoryLogoWithoutEvent");
        var logo = GameManager.Instance.GetObject<UIStoryLogo>()!;
        logo.UpdateUI(data, () => _started++);
        return logo;
    }

    private static DirectionData Episode(int index, int chapter, DirectionData.kTYPE type) => new() { INDEX = index, CHAPTER = chapter, TYPE = type };

    [Theory]
    // index, chapter, type, style, chapter label, chapter image, number label, sound
    [InlineData(100, 1, DirectionData.kTYPE.Prologue, "Chapter1", "Chapter. 1", 1, "main", "EPISODE_INTO")]
    [InlineData(601, 6, DirectionData.kTYPE.Main, "Chapter2", "Chapter. Mirande", 2, "main", "EPISODE_INTO")]
    [InlineData(203, 2, DirectionData.kTYPE.Critical, "Chapter2", "Chapter. 2", 2, "", "EPISODE_INTO")]
    [InlineData(502, 5, DirectionData.kTYPE.Special, "Special", "Chapter. Torvik", 0, "", "DATE_INTO")]
    [InlineData(206, 2, DirectionData.kTYPE.BadEnding, "BadEnding", "Chapter. 2", 0, "ending", "EPISODE_INTO")]
    [InlineData(207, 2, DirectionData.kTYPE.NormalEnding, "BadEnding", "Chapter. 2", 0, "ending", "EPISODE_INTO")]
    [InlineData(803, 8, DirectionData.kTYPE.CharacterEnding, "Chapter4", "Chapter. Isko", 4, "main", "EPISODE_INTO")]
    [InlineData(901, 9, DirectionData.kTYPE.Hidden, "Hidden", "Chapter. Hidden", 0, "main", "EPISODE_INTO")]
    [InlineData(1102, 0, DirectionData.kTYPE.Gift, "Gift", null, 0, "", "EPISODE_INTO")]
    [InlineData(1301, 0, DirectionData.kTYPE.Event, "Gift", null, 0, "", "EPISODE_INTO")]   // outside the chapters: always the gift look
    [InlineData(1202, 0, DirectionData.kTYPE.Memory, "Gift", null, 0, "", "EPISODE_INTO")]
    public void EachEpisodeGetsItsLookLabelsAndSound(int index, int chapter, DirectionData.kTYPE type, string style,
        string? chapterLabel, int chapterImage, string number, string sound)
    {
        var logo = Open(Episode(index, chapter, type));
        var shown = logo.m_ListEpisodeLogo.Where(l => l.Root!.ActiveSelf).Select(l => l.Root!.Name).ToList();
        Assert.Equal(new[] { style }, shown);
        Assert.Same(logo.CurrentLogo, logo.m_ListEpisodeLogo.Single(l => l.Root!.Name == style));
        Assert.Equal(chapterLabel != null, logo.m_LabelOfChapterName!.SceneObject.ActiveSelf);
        if (chapterLabel != null) Assert.Equal(chapterLabel, logo.m_LabelOfChapterName.Text);
        Assert.Equal(chapterImage != 0, logo.m_SpriteOfMainImageFont!.SceneObject.ActiveSelf);
        if (chapterImage != 0) Assert.Equal($"storylogo_episode_{chapterImage}", logo.m_SpriteOfMainImageFont.SpriteName);
        Assert.Equal(number == "main", logo.m_LabelOfMainNumber!.SceneObject.ActiveSelf);
        Assert.Equal(number == "ending", logo.m_LabelOfEndingNumber!.SceneObject.ActiveSelf);
        Assert.Equal(TextManager.Instance.GetBundleText(index), logo.m_LabelEpisodeName!.Text);
        Assert.Equal(logo.CurrentLogo!.TitleColor, logo.m_LabelEpisodeName.Color);
        Assert.Equal(new[] { "SFX:" + sound }, _scene.Effects);
    }

    [Fact]
    public void AMainEpisodeShowsItsMapNumberInItalics()
    {
        var logo = Open(Episode(102, 1, DirectionData.kTYPE.Main));
        Assert.Equal("[i]02[/i]", logo.m_LabelOfMainNumber!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a card whose animation lost its end event still starts the episode after its length
    public void TheEpisodeStartsOnceWhenTheCardEndsAndTheCardClosesAMomentLater(bool withEndEvent)
    {
        Open(Episode(101, 1, DirectionData.kTYPE.Main), withEndEvent);
        Assert.Equal(new[] { UITopBar.kNOTIFY.ShowSettingButton, UITopBar.kNOTIFY.HideTopBar }, TopBar.Notified);
        _scene.Host.StepSeconds(UIStoryLogo.kCLIP_LENGTH - 0.2);
        Assert.Equal(0, _started);
        // The end event hands over on time; the fallback only half a second after the clip.
        Assert.True(_scene.Host.StepUntil(() => _started > 0, withEndEvent ? 20 : 60), "the episode never started");
        Assert.True(GameManager.Instance.HasKey<UIStoryLogo>(), "the card should still cover the first row as it starts");
        Assert.Equal(UITopBar.kNOTIFY.ShowTopBar, TopBar.Notified[^1]);
        Assert.True(_scene.Host.StepUntil(() => !GameManager.Instance.HasKey<UIStoryLogo>(), 30), "the card never closed");
        _scene.Host.StepSeconds(2);
        Assert.Equal(1, _started);
    }

    /// <summary>A top bar that records what it is told.</summary>
    private sealed class RecordingTopBar : UITopBar
    {
        public readonly List<UITopBar.kNOTIFY> Notified = new();

        public override void Notify(Enum value)
        {
            if (value is UITopBar.kNOTIFY n) Notified.Add(n);
        }
    }
}

/*
 * Checks the component that writes a table text into a label once and then removes itself. Build
 * instantiates a template carrying both components, and by the time it returns the label has been
 * filled, so the tests read it without stepping the host.
 */
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class TextInitializerTests : FrameServicesFixture
{
    private readonly HeadlessHost _host = new();

    public override void Dispose()
    {
        // HasInstance is asked first because Instance would create a manager only to dispose it.
        // The host and the fixture go last.
        if (TextManager.HasInstance) TextManager.Instance.DisposeObject();
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A null type leaves m_Type as a new component has it, which lets a test check the default.
    /// The text "before" shows whether the label was written at all.
    /// </summary>
    private static Label Build(TextInitializer.kTYPE? type, int code)
    {
        var template = new Template("Test/Label", () =>
        {
            var o = new SceneObject("label");
            var label = o.AddComponent<Label>();
            label.Text = "before";
            var init = o.AddComponent<TextInitializer>();
            init.m_Label = label;
            init.m_TextCode = code;
            if (type != null) init.m_Type = type.Value;
            return o;
        });
        return SceneObject.Instantiate(template).GetComponent<Label>()!;
    }

    /// <summary>
    /// An unknown code overwrites the label with empty text, while the undefined type 7 leaves
    /// "before" in place. The component is removed in both cases.
    /// </summary>
    [Theory]
    [InlineData(TextInitializer.kTYPE.Local, 1000, "OK")]
    [InlineData(TextInitializer.kTYPE.Bundle, 1000, "Downloaded OK")]
    [InlineData(null, 1000, "Downloaded OK")] // a new component reads the downloaded table
    [InlineData(TextInitializer.kTYPE.Local, 4242, "")]
    [InlineData((TextInitializer.kTYPE)7, 1000, "before")]
    public void FillsTheLabelAndRemovesItself(TextInitializer.kTYPE? type, int code, string expected)
    {
        TextManager.Instance.LoadJson("""[{ "INDEX": 1000, "SCRIPT": { "ENGLISH": "OK" } }]""", true, true);
        TextManager.Instance.LoadJson("""[{ "INDEX": 1000, "SCRIPT": { "ENGLISH": "Downloaded OK" } }]""", false, true);
        var label = Build(type, code);
        Assert.Equal(expected, label.Text);
        Assert.Null(label.SceneObject.GetComponent<TextInitializer>());
        Assert.False(label.SceneObject.IsDestroyed);
    }

    [Fact]
    public void BeforeTheDownloadABundleTextIsEmpty()
    {
        Assert.Equal("", Build(TextInitializer.kTYPE.Bundle, 1000).Text);
    }
}

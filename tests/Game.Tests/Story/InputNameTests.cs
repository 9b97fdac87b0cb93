/*
 * Checks the name rule directly through IsValidText, then drives the popup as a player would: text
 * typed through the host, a tap on the submit button, and a tap on a button of the question that
 * follows. The request is sent only after the question is confirmed, and the popup stays open
 * until a good answer arrives. Tests answer the request themselves, which lets them look at the
 * state before, during and after it.
 */
using System.Text.Json.Nodes;

namespace Quillmere.Game.Tests.Story;

/// <summary>The name popup: what counts as a name, the confirmation, the request and what a failure leaves.</summary>
public class InputNameTests : IDisposable
{
    private readonly StoryScreenScene _scene = new();
    /// <summary>
    /// Raised by the callback given to Push, so it counts real closings, apart from whether the
    /// popup is still registered.
    /// </summary>
    private int _closed;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The rule has to read whole code points. 𠀋 and 🙂 both take two UTF-16 units, yet one passes
    /// and the other fails, so surrogates can be neither refused nor accepted as such. An accented
    /// letter passes as one character, while e followed by U+0301 does not.
    /// </summary>
    [Theory]
    [InlineData("Hesper", true)]
    [InlineData("  Hesper  ", true)]         // trimmed before the check
    [InlineData("핌", true)]                  // Hangul (other letter)
    [InlineData("はるか", true)]
    [InlineData("小林", true)]
    [InlineData("Zoë", true)]                 // accented lower case
    [InlineData("ÉLODIE", true)]              // accented upper case
    [InlineData("สมชาย", true)]               // Thai with its vowel marks
    [InlineData("Anna2", true)]
    [InlineData("٣٤", true)]                  // decimal digits of another script
    [InlineData("𠀋", true)]                  // a letter outside the basic plane
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("   ", false)]
    [InlineData("Mary Ann", false)]           // inner space
    [InlineData("Jean-Luc", false)]
    [InlineData("Pim!", false)]
    [InlineData("🙂", false)]
    [InlineData("Pim\u200B", false)]          // a format character (zero-width space)
    [InlineData("Pi\u0000m", false)]          // a control character
    [InlineData("e\u0301", false)]            // a combining mark outside the Thai block
    public void NamesAreLettersAndDigitsOnly(string? text, bool valid) => Assert.Equal(valid, UIInputName.IsValidText(text));

    private UIInputName Open()
    {
        GameManager.Instance.Push<UIInputName>(Constants.kPREFAB_UI_POPUP_INPUT_NAME, () => _closed++);
        _scene.Host.Step();
        return GameManager.Instance.GetObject<UIInputName>()!;
    }

    /// <summary>
    /// The button is found by its path in the popup, so renaming Window or Submit breaks these
    /// tests.
    /// </summary>
    private void Submit(UIInputName popup) => _scene.Tap(StoryScreenScene.Find(popup.CacheGameObject, "Window/Submit"));

    [Fact]
    public void ATypedNameIsTrimmedConfirmedAndSentAndTheAnswerClosesThePopup()
    {
        var popup = Open();
        _scene.Host.Type("  핌핌  ");
        _scene.Host.Step();
        Submit(popup);
        var question = _scene.OpenPopup();
        Assert.NotNull(question);
        // The question already shows the trimmed name, without the two spaces typed on either
        // side.
        Assert.Contains("[b]핌핌[/b]", question!.MessageText);
        Assert.Empty(_scene.Requests.Sent);

        // Button 1 of the question confirms and button 0 cancels.
        _scene.TapButton(question, 1);
        Assert.Single(_scene.Requests.Sent);
        Assert.Equal("""{"NAME":"핌핌"}""", _scene.Requests.Keys());
        Assert.True(GameManager.Instance.HasKey<UIInputName>(), "the popup closed before the server held the name");
        Assert.Equal(0, _closed);

        // The stored name is checked only after this reply; until then the popup is open and the
        // close count is 0.
        _scene.Requests.Answer("""{"NAME":"핌핌"}""");
        _scene.Host.Step();
        Assert.Equal("핌핌", DataManager.Instance.UserData!.NAME);
        Assert.False(GameManager.Instance.HasKey<UIInputName>());
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void CancellingTheQuestionReturnsToTheFieldWithNothingSent()
    {
        var popup = Open();
        _scene.Host.Type("Hesper");
        _scene.Host.Step();
        Submit(popup);
        _scene.TapButton(_scene.OpenPopup()!, 0);
        _scene.Host.Step();
        Assert.Empty(_scene.Requests.Sent);
        // The field has the focus again and keeps its text, so the player can go on editing.
        Assert.True(popup.m_Input!.Selected);
        Assert.Equal("Hesper", popup.m_Input.Value);
    }

    [Theory]
    [InlineData("Mary Ann")]
    [InlineData("   ")]
    [InlineData("🙂")]
    public void AnInvalidNameShowsTheToastAndKeepsThePopup(string typed)
    {
        var popup = Open();
        _scene.Host.Type(typed);
        _scene.Host.Step();
        Submit(popup);
        // The check comes before the question, so a bad name never gets as far as being confirmed.
        Assert.Null(_scene.OpenPopup());
        Assert.Contains(TextManager.Instance.GetLocalText(UIInputName.kTEXT_INVALID_NAME), _scene.ShownToasts());
        Assert.Empty(_scene.Requests.Sent);
        Assert.True(GameManager.Instance.HasKey<UIInputName>());
    }

    [Theory]
    [InlineData(null)]                                                       // the call failed
    [InlineData("""{"ERROR":{"CODE":1,"MESSAGE":"NAME is empty"}}""")]       // the server refused the name
    public void AFailedRequestShowsAnErrorAndTheNextTrySendsAgain(string? reply)
    {
        var popup = Open();
        _scene.Host.Type("Hesper");
        _scene.Host.Step();
        Submit(popup);
        _scene.TapButton(_scene.OpenPopup()!, 1);
        // A second submit while the request is out sends nothing more.
        Submit(popup);
        Assert.Single(_scene.Requests.Sent);

        // Both kinds of failure must lead to the same result: a toast, an open popup and a submit
        // that works again.
        _scene.Requests.Answer(reply);
        _scene.Host.Step();
        Assert.Contains(TextManager.Instance.GetLocalText(UIInputName.kTEXT_NAME_FAILED), _scene.ShownToasts());
        Assert.True(GameManager.Instance.HasKey<UIInputName>());
        Assert.Equal(0, _closed);

        // The whole path is walked again, question included; the count of 2 shows that the earlier
        // request no longer blocks.
        Submit(popup);
        _scene.TapButton(_scene.OpenPopup()!, 1);
        Assert.Equal(2, _scene.Requests.Sent.Count);
        _scene.Requests.Answer("""{"NAME":"Hesper"}""");
        _scene.Host.Step();
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void TheFieldTakesNoMoreThanTheServerStoresAndTheBackKeyDoesNothing()
    {
        var popup = Open();
        // Each of these syllables is one UTF-16 unit, so Length equals the number of characters.
        // Five more than the limit are typed and the surplus is dropped.
        _scene.Host.Type(new string('가', Constants.kMAX_NAME_LENGTH + 5));
        _scene.Host.Step();
        Assert.Equal(Constants.kMAX_NAME_LENGTH, popup.m_Input!.Value.Length);
        _scene.PressEscape();
        Assert.True(GameManager.Instance.HasKey<UIInputName>());
        Assert.Null(_scene.OpenPopup());
    }
}

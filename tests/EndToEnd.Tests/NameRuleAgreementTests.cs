using Quillmere.Game;
using Quillmere.GameServer.Data;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The name screen and the server judge a typed name alike, and the screen never takes more than the server keeps.</summary>
public class NameRuleAgreementTests
{
    [Theory]
    [InlineData("Wren")]
    [InlineData("한결")]
    [InlineData("สมชาย")]
    [InlineData("Zoë2")]
    [InlineData("\U0002000B")]
    [InlineData("Mary Ann")]
    [InlineData("Jean-Luc")]
    [InlineData("\U0001F33F")]
    [InlineData("Wr\u200Den")]
    [InlineData("Wren\u0007")]
    [InlineData("e\u0301")]
    public void TheScreenAndTheServerAgreeOnTheCharactersOfAName(string name)
    {
        var server = NewPlayer.CheckName(name, out _) is { Length: > 0 } kept && NewPlayer.IsNameCharacters(kept);
        Assert.Equal(server, UIInputName.IsValidText(name));
    }

    [Fact]
    public void TheFieldLimitFitsWhatTheServerKeeps()
    {
        // The field counts UTF-16 units; every letter is at least one, so a full field is never too long.
        Assert.True(Constants.kMAX_NAME_LENGTH <= NewPlayer.MaxNameLetters);
        Assert.True(Constants.kMAX_NAME_LENGTH <= NewPlayer.MaxNameUnits);
        Assert.NotNull(NewPlayer.CheckName(new string('가', Constants.kMAX_NAME_LENGTH), out _));
    }
}

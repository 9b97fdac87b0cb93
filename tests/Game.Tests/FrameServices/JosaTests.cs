using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class JosaTests : FrameServicesFixture
{
    [Theory]
    [InlineData("민수(이)가", "민수가")] // 수: no final consonant
    [InlineData("민준(이)가", "민준이")] // 준: final ㄴ
    [InlineData("철(으)로", "철로")] // final ㄹ takes 로
    [InlineData("민준(으)로", "민준으로")]
    [InlineData("민수(으)로", "민수로")]
    [InlineData("철(이)가", "철이")] // the ㄹ rule is only for (으)로
    [InlineData("철(을)를", "철을")]
    [InlineData("Alex(이)가", "Alex가")]
    [InlineData("3(을)를", "3를")]
    [InlineData("(은)는 좋아", "은 좋아")] // nothing before the marker
    [InlineData("민준 (이)가", "민준 가")] // a space is not a syllable
    [InlineData("힣(와)과", "힣과")] // last syllable of the block
    [InlineData("가(와)과", "가와")] // first syllable of the block
    [InlineData("ㄱ(이)가", "ㄱ가")] // a lone jamo is not a syllable
    [InlineData("민준(아)야 민수(아)야", "민준아 민수야")]
    [InlineData("민준(이)여, 수(이)라, 철(이)에, 준(이)랑", "민준이여, 수라, 철이에, 준이랑")]
    [InlineData("민준(이가)가 민수(이와)와", "민준이가 민수와")]
    [InlineData("민준(이)가(을)를", "민준이를")] // the unit before the second marker is still 가 of the first marker
    [InlineData("(이 민준(이)x (이)", "(이 민준(이)x (이)")]
    [InlineData("마커 없는 줄", "마커 없는 줄")]
    [InlineData("", "")]
    public void ReplaceChoosesByTheSyllableBefore(string src, string expected)
    {
        Languages("English* Korean");
        DeviceLanguage("ko-KR");
        Assert.Equal(expected, Josa.ReplaceJosa(src));
    }

    [Fact]
    public void OtherLanguagesKeepTheMarkers()
    {
        Languages("English* Korean");
        DeviceLanguage("en-US");
        Assert.Equal("민준(이)가", Josa.ReplaceJosa("민준(이)가"));
    }

    [Theory]
    [InlineData('가', false, false)]
    [InlineData('각', true, true)]
    [InlineData('갈', true, false)] // ㄹ
    [InlineData('힣', true, true)]
    [InlineData('A', false, false)]
    [InlineData('ㄹ', false, false)]
    public void FinalConsonantTests(char c, bool hasJong, bool exceptRieul)
    {
        Assert.Equal(hasJong, Josa.HasJong(c));
        Assert.Equal(exceptRieul, Josa.HasJongExceptRieul(c));
    }
}

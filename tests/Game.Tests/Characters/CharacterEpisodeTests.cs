namespace Quillmere.Game.Tests.Characters;

/// <summary>A short episode played through the interpreter: three characters come in one after another, change faces and marks, talk and go.</summary>
public class CharacterEpisodeTests : IDisposable
{
    private readonly CharacterFixture _f = new();
    public void Dispose() => _f.Dispose();

    private const string Episode = """
        [
          { "INDEX": 1, "CHARACTER": { "CODE": 2, "BODY": 1, "FACE": 1, "EFFECT": 2, "DURATION": 0.5, "POSITION": 1 },
            "SCRIPT": { "NAME_CODE": 2, "ENGLISH": "The skylight leaks. I'll fix it." } },
          { "INDEX": 2, "CHARACTER": { "CODE": 3, "BODY": 2, "FACE": 2, "EMOTION": 6, "EFFECT": 2, "DURATION": 0.3, "POSITION": 2 },
            "SCRIPT": { "NAME_CODE": 3, "ENGLISH": "Hold still, I'm drawing you." } },
          { "INDEX": 3, "CHARACTER": { "CODE": 5, "BODY": 1, "FACE": 3, "EMOTION": 1, "POSITION": 0 },
            "SCRIPT": { "NAME_CODE": 5, "ENGLISH": "Bread! Still warm!" } },
          { "INDEX": 4, "CHARACTER": { "CODE": 5, "BODY": 1, "FACE": 1, "EFFECT": 1, "DURATION": 0.3, "POSITION": 0 } },
          { "INDEX": 5, "SCRIPT": { "NAME_CODE": 0, "ENGLISH": "The mist comes in over the mere." } }
        ]
        """;

    private FixtureSlot OnStage => Assert.Single(_f.Slots);

    /// <summary>Steps until the line has typed out, noting each frame whether the mouth showed; answers (frames typing with the mouth shown, frames typing without, frames after with it).</summary>
    private (int Moving, int Still, int After) WatchLine(FixtureSlot slot)
    {
        var moving = 0; var still = 0; var after = 0;
        Assert.True(_f.Host.StepUntil(() => _f.Script.m_IsScriptDirection, 120), "the line never started typing");
        while (_f.Script.m_IsScriptDirection)
        {
            _f.Host.Step();
            if (!_f.Script.m_IsScriptDirection) break;
            if (slot.m_RootOfMouth!.ActiveSelf) moving++; else still++;
        }
        for (var i = 0; i < 30; i++)
        {
            _f.Host.Step();
            if (slot.m_RootOfMouth!.ActiveSelf) after++;
        }
        return (moving, still, after);
    }

    [Fact]
    public void Three_characters_come_in_change_faces_and_marks_talk_while_their_lines_type_and_leave()
    {
        _f.Play(Episode);

        // Torvik fades in on the left, then talks.
        var torvik = OnStage;
        Assert.Equal(2, torvik.Data!.CODE);
        Assert.Equal(-190f, torvik.CacheTransform.LocalPosition.X);
        Assert.True(torvik.m_TextureOfBody!.Alpha < 0.2f, "the fade-in did not start from clear");
        var (moving, still, after) = WatchLine(torvik);
        Assert.True(moving > 20, $"the mouth moved on {moving} frames of the line");
        Assert.Equal(0, still);
        Assert.Equal(0, after);
        Assert.Equal(1f, torvik.m_TextureOfBody.Alpha);
        Assert.Contains("Textures/Character/Char_2/face_1", CharacterFixture.Asked);
        Assert.False(torvik.m_RootOfEmotion!.ActiveSelf);

        // Waiting for the tap, he blinks on his timer.
        var blinked = _f.Host.StepUntil(() => torvik.m_RootOfEyes!.ActiveSelf, 90);
        Assert.True(blinked, "no blink within a second and a half");
        Assert.True(_f.Host.StepUntil(() => !torvik.m_RootOfEyes!.ActiveSelf, 20), "the blink never ended");

        // Mirande: another body and face, a cheerful mark, on the right.
        _f.Tap();
        var mirande = OnStage;
        Assert.Equal(190f, mirande.CacheTransform.LocalPosition.X);
        Assert.Contains("Textures/Character/Char_3/body_2", CharacterFixture.Asked);
        Assert.Contains("Textures/Character/Char_3/face_2", CharacterFixture.Asked);
        Assert.True(mirande.m_RootOfEmotion!.ActiveSelf);
        Assert.Equal("Emotion6_1", mirande.m_SpritesOfEmotion[0].SpriteName);
        (moving, _, after) = WatchLine(mirande);
        Assert.True(moving > 10);
        Assert.Equal(0, after);

        // Isko, centre, with a heart; then his face changes as he fades out, with no line to speak.
        _f.Tap();
        var isko = OnStage;
        Assert.Equal(0f, isko.CacheTransform.LocalPosition.X);
        Assert.Equal("Emotion1_1", isko.m_SpritesOfEmotion[0].SpriteName);
        WatchLine(isko);
        _f.Tap();
        var leaving = OnStage;
        Assert.False(leaving.m_RootOfEmotion!.ActiveSelf);
        Assert.True(_f.Host.StepUntil(() => leaving.m_TextureOfBody!.Alpha == 0, 40), "the fade-out never ended");
        for (var i = 0; i < 20; i++)
        {
            _f.Host.Step();
            Assert.False(leaving.m_RootOfMouth!.ActiveSelf, "a mouth moved with no line typing");
        }

        // The narration row has no characters: the stage is cleared and the composites freed.
        _f.Tap();
        Assert.Empty(_f.Layer.m_List);
        Assert.False(_f.Layer.CacheGameObject.ActiveSelf);
        Assert.Equal(0, Engine.RuntimeTextures.LiveCount);
    }
}

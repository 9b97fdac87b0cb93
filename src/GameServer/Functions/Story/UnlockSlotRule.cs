/*
 * Records an ending's slot as unlocked in the story's UNLOCK section, under its chapter. Once
 * recorded, StoryProgress.CanPlay can admit the ending through IsUnlocked without checking its
 * conditions again.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 18: opens an ending's spot on the map once its conditions hold.</summary>
public sealed class UnlockSlotRule : Rule
{
    public override string Name => "story";
    public override int Type => 18;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var row = StoryProgress.Episode(c, index);
        if (StoryProgress.Type(row) is not (StoryProgress.CharacterEnding or StoryProgress.Hidden or StoryProgress.NormalEnding))
            throw RuleCall.Fail(RuleErrors.NotAllowed, $"episode {index} is not an ending");
        if (!StoryProgress.Conditions(c, row)) throw RuleCall.Fail(RuleErrors.NotAllowed, $"the conditions of ending {index} do not hold");
        // An ending without a map spot gets its own chapter and episode index as slot, the same
        // pair IsUnlocked looks up.
        var (chapter, slot) = StoryProgress.SlotOf(c, row);
        var unlock = RuleCall.Obj(RuleCall.Obj(c.Story, "UNLOCK"), RuleCall.Key(chapter));
        unlock["CHAPTER"] = chapter;
        var spots = RuleCall.Obj(unlock, "INDEX");
        var spotKey = RuleCall.Key(slot);
        // A repeat call keeps the first unlock time and adds no reply entry.
        if (spots.ContainsKey(spotKey)) return;
        spots[spotKey] = c.Now;
        c.Changed();
        c.ReplyStoryEntry("UNLOCK", RuleCall.Key(chapter));
    }
}

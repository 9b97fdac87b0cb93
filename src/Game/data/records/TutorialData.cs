/*
 * Describes a tutorial step: string number, pointer, talk box and target position.
 */
namespace Quillmere.Game;

public class TutorialData
{
    public int STRING_INDEX;
    public MouseData MOUSE = new();
    public TalkBoxData TALK_BOX = new();
    public TargetPosData TARGET_POS = new();
    public bool IS_RATIO;
}

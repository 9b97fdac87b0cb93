/*
 * Combines a form and a type; both enums start at 1, so a fresh instance holds an unnamed 0 in
 * each.
 */
namespace Quillmere.Game;

public class SlotInfoData
{
    public enum kFORM_TYPE { Default = 1, Short = 2, Long = 3, Ending = 4 }
    public enum kTYPE { Different = 1, Same = 2 }

    public kFORM_TYPE FORM;
    public kTYPE TYPE;
}

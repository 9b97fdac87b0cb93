/*
 * Marks a note or illustration by item code with reward and ad flags.
 */
namespace Quillmere.Game;

public class UserNoteData
{
    public int ITEM_CODE;
    public bool IS_REWARD;
    public bool IS_AD;
    public long DT;
}

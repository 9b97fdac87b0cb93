/*
 * Checks how a costume row fills its widgets through the two UpdateUI overloads, one taking an
 * item number and one taking a ClosetData row. The constructor signs a player in with a small
 * inventory and builds the row by hand from bare scene objects. Each test case then calls UpdateUI
 * once and reads the sprite, label and tag back.
 */
using Quillmere.Engine;
using Quillmere.Game.Tests.Data;

namespace Quillmere.Game.Tests.Widgets;

public class CostumeIfDataFormatTests : IDisposable
{
    private readonly DataFixture _f = new();
    private readonly CostumeIfDataFormat _row;

    public CostumeIfDataFormatTests()
    {
        // Covers the three ownership cases: 501 is held, 502 has an entry whose QTY is 0, and 503,
        // asked for below, has no entry.
        _f.SignIn("""{"ITEM": {"501": {"ITEM_CODE": 501, "QTY": 1}, "502": {"ITEM_CODE": 502, "QTY": 0}}}""");
        SceneObject Obj(string name) => new(name);
        _row = new CostumeIfDataFormat
        {
            m_Root = Obj("row"),
            m_SpriteOfItem = Obj("icon").AddComponent<Sprite>(),
            m_LabelOfItem = Obj("name").AddComponent<Label>(),
            m_RootOfFavorTag = Obj("favor"),
            m_SpriteOfCheck = Obj("check").AddComponent<Sprite>(),
        };
        // An odd size set beforehand, so a resize to the sprite's own dimensions would show up in
        // the test.
        _row.m_SpriteOfItem.Size = new System.Numerics.Vector2(90, 90);
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(501, SpriteManager.kSPRITE_CHECK_O)]   // owned
    [InlineData(502, SpriteManager.kSPRITE_CHECK_X)]   // a row with none left
    [InlineData(503, SpriteManager.kSPRITE_CHECK_X)]   // never had it
    public void TheCheckTellsWhetherThePlayerOwnsTheItem(int item, string check)
    {
        _row.UpdateUI(item);
        Assert.Equal(item.ToString(), _row.m_SpriteOfItem!.SpriteName);
        Assert.Equal(new System.Numerics.Vector2(90, 90), _row.m_SpriteOfItem.Size);   // not made pixel-perfect
        Assert.Equal(check, _row.m_SpriteOfCheck!.SpriteName);
        Assert.Empty(_f.Pushed);                                                           // never opens the shop
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void AWardrobeRowShowsItsNameAndTheFavourTagWhenItRewardsFavour(int reward, bool tag)
    {
        // The name is looked up by the row's INDEX, so the text has to be in the shared table
        // before UpdateUI runs.
        TextManager.Instance.m_DicBundleText[501] = "등불 외투";
        _row.UpdateUI(new ClosetData { INDEX = 501, REWARD = reward });
        Assert.Equal("501", _row.m_SpriteOfItem!.SpriteName);
        Assert.Equal("등불 외투", _row.m_LabelOfItem!.Text);
        Assert.Equal(tag, _row.m_RootOfFavorTag!.ActiveSelf);
    }
}

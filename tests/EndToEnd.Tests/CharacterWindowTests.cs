/*
 * Plays a scripted run of the game in a window and takes four pictures of its character drawing,
 * then checks the dark tint afterwards. The test first does a first start on the rig, then hands a
 * ShotDriver to WindowRun, which drives its Step method. Step acts on the current Stage and names
 * the next one through Next, so the run goes title, lobby, stage, facechip, popup, object. Each
 * stage waits until Settled holds, takes its picture, and only then sets up the scene for the
 * following one. The tints gathered on the way are read by the test once the run has returned.
 */
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The story characters drawn in a real window with the built content: three on the stage (two set back
/// in the dark tint, one zoomed in), a line with a face chip, the character popup and the story object popup.
/// </summary>
public class CharacterWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void TheStageTheFaceChipAndTheCharacterPopupsDrawInAWindow()
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStartThenStop();

        var driver = new ShotDriver();
        WindowRun.Run(driver, new WindowOptions { Frames = 2400 }, colours: 50);
        // One picture for each of the stage, facechip, popup and object steps, so a run that
        // stalls partway ends with fewer.
        Assert.Equal(4, driver.Shots.Count);
        // The two set back were drawn in the dark tint.
        Assert.Equal(2, driver.DarkSlotTints.Count);
        Assert.All(driver.DarkSlotTints, t => Assert.Equal(UICharacterSlot.kDARK_COLOR, t));
    }

    /// <summary>Enters the lobby, puts the stage together and takes a picture at each stop.</summary>
    private sealed class ShotDriver : WindowScript
    {
        /// <summary>
        /// Filled in the "stage" step and read by the test after the window run.
        /// </summary>
        public readonly List<Quillmere.Engine.Color> DarkSlotTints = new();

        protected override void Step()
        {
            var gm = GameManager.Instance;
            // Stays null until a StoryManager exists, which is why the lobby guard reads it with
            // "?.". Later stages use "!" because they are reached only after that guard has seen
            // m_Character.
            var vn = StoryManager.HasInstance ? StoryManager.Instance : null;
            switch (Stage)
            {
                // When a guard does not hold, no case runs and the stage stays as it is, so the
                // same check is made again on the next call.
                case "title" when gm.TryGetObject<UITitle>(out var title) && title!.m_RootOfButtons!.ActiveInHierarchy && title.m_RootOfBtnTouchToStart!.ActiveSelf:
                    // Returns after popping, so Settled is not consulted while a notice is still
                    // up.
                    if (gm.HasKey<UINotice>()) { gm.Pop<UINotice>(); return; }
                    if (!Settled(40)) return;
                    title.OnTouchStart();
                    Next("lobby");
                    break;
                case "lobby" when gm.HasKey<UILobby>() && vn?.m_Character != null:
                    if (!Settled(40)) return;
                    gm.GetObject<UILobby>()!.Hide();
                    if (gm.TryGetObject<UITopBar>(out var bar)) bar!.Hide();
                    vn.m_Background!.UpdateUI(new VNBackgroundData { IMAGE_NAME = "Shop_Inside" }, null);
                    // The two DarkIn characters must stay first in this list, because the "stage"
                    // step samples the first two slots. The 2 passed after the list matches the
                    // CODE of the centre character and the NAME_CODE of the line below.
                    vn.m_Character.UpdateUI([
                        new VNCharacterData { CODE = 3, BODY = 2, FACE = 2, POSITION = VNCharacterData.kPOSITION.Left, EFFECT = VNCharacterData.kEFFECT.DarkIn },
                        new VNCharacterData { CODE = 5, BODY = 1, FACE = 3, EMOTION = 6, POSITION = VNCharacterData.kPOSITION.Right, EFFECT = VNCharacterData.kEFFECT.DarkIn },
                        new VNCharacterData { CODE = 2, BODY = 1, FACE = 4, EMOTION = 3, POSITION = VNCharacterData.kPOSITION.Center, EFFECT = VNCharacterData.kEFFECT.ZoomIn, DURATION = 0.3f },
                    ], 2, null);
                    vn.m_Script!.UpdateUI(new VNScriptData { NAME_CODE = 2, ENGLISH = "The skylight leaks. I'll fix it before the rain.", KOREAN = "채광창이 새. 비 오기 전에 고칠게." }, false, null);
                    Next("stage");
                    break;
                case "stage":
                    if (!Settled(40)) return;
                    // This Take is LINQ's, picking two slots; the Take on the next line is the
                    // driver's and makes the picture. The tints are read before the UpdateUI call
                    // below replaces the characters.
                    foreach (var slot in vn!.m_Character!.m_List.Cast<UICharacterSlot>().Take(2)) DarkSlotTints.Add(slot.Tint);
                    Take("characters-stage.png");
                    // A line with Pim's face chip: the face-chip atlas drawn where the talk box shows it.
                    vn.m_Character.UpdateUI([new VNCharacterData { CODE = 6, BODY = 1, FACE = 3, POSITION = VNCharacterData.kPOSITION.Right }], 6, null);
                    vn.m_Script!.UpdateUI(new VNScriptData { NAME_CODE = 6, FACE_CHIP = 6, ENGLISH = "A NEW OWNER. HOW THRILLING. Mind the drafts.", KOREAN = "새 주인이라니. 신나네. 외풍 조심해." }, false, null);
                    ShowFaceChip(vn.m_Script, 6);
                    Next("facechip");
                    break;
                case "facechip":
                    if (!Settled(40)) return;
                    Take("characters-facechip.png");
                    // Destroyed after its picture and before the popup is pushed, so the chip does
                    // not show in the popup picture.
                    HideFaceChip();
                    gm.Push<UICharacterPopup>(p => p.Notify(UICharacterPopup.kNOTIFY.Hint), Constants.kPREFAB_UI_POPUP_CHARACTER);
                    Next("popup");
                    break;
                case "popup":
                    if (!Settled(40)) return;
                    Take("characters-popup.png");
                    // Popped first so that the next picture holds the story object popup without
                    // this one.
                    gm.Pop<UICharacterPopup>();
                    gm.Push<UIStoryObjectPopup>(Constants.kPREFAB_UI_POPUP_STORY_OBJECT);
                    gm.GetObject<UIStoryObjectPopup>()!.UpdateUI(new VNSelectPayData { NEED_INDEX = 2001, NEED_QTY = 1 });
                    Next("object");
                    break;
                case "object":
                    if (!Settled(40)) return;
                    Take("characters-object-popup.png");
                    Finish();
                    break;
            }
        }

        /// <summary>
        /// Kept in a field because it is made in the "stage" step and destroyed in a later call, in
        /// "facechip".
        /// </summary>
        private SceneObject? _chip;

        private void ShowFaceChip(UIBaseScript script, int number)
        {
            _chip = new SceneObject("FaceChipShot");
            _chip.Transform.SetParent(script.CacheTransform, false);
            var sprite = _chip.AddComponent<Sprite>();
            sprite.Depth = 50;
            SpriteManager.Instance.UpdateFaceChip(sprite, number);
            // An offset from the talk box, since the chip was made a child of the script's
            // transform above.
            _chip.Transform.LocalPosition = new System.Numerics.Vector3(-250, -330, 0);
        }

        private void HideFaceChip()
        {
            if (_chip != null) SceneObject.Destroy(_chip);
        }
    }
}

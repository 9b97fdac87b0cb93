using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game;

/// <summary>The account's requests: sign-in and the whole user document, the login type, the plain "user"
/// requests and the clearing of expired mail.</summary>
public partial class NetworkManager
{
    /// <summary>Provider identifier of the backend to the login type it stands for.</summary>
    public static readonly Dictionary<string, SettingData.kLOGIN_TYPE> kPROVIDER_IDS = new()
    {
        [GamesAuthProvider.ProviderId] = SettingData.kLOGIN_TYPE.Google,
        [SocialAuthProvider.ProviderId] = SettingData.kLOGIN_TYPE.Facebook,
    };

    public SettingData.kLOGIN_TYPE m_LoginType = SettingData.kLOGIN_TYPE.None;

    // ---- sign-in ----

    public void ReqSignIn(SettingData.kLOGIN_TYPE type)
    {
        var backend = BackendManager.Instance;
        switch (type)
        {
            case SettingData.kLOGIN_TYPE.Google: backend.SignInWithGoogle(ResSignIn); break;
            case SettingData.kLOGIN_TYPE.Facebook: backend.SignInWithFacebook(ResSignIn); break;
            // No sign-in for these answers on this platform, so waiting would leave the title without buttons.
            case SettingData.kLOGIN_TYPE.Apple:
            case SettingData.kLOGIN_TYPE.GameCenter:
            case SettingData.kLOGIN_TYPE.Twitter:
                ResSignIn(BackendManager.kAUTH_STATE.Failure);
                break;
            default: backend.SignInGuest(ResSignIn); break;
        }
    }

    public void ResSignIn(BackendManager.kAUTH_STATE state)
    {
        if (state != BackendManager.kAUTH_STATE.Success)
        {
            GameManager.Instance.Notify<UITitle>(UITitle.kNOTIFY.SignInFailure);
            return;
        }
        var node = GetDefaultNode(Constants.kAPI_TYPE_USER_GET_ALL);
        var prologueName = DataManager.Instance.PrologueName;
        if (!string.IsNullOrEmpty(prologueName)) node["NAME"] = prologueName;
        Send(kFUNCTION_USER, node, (reply, isError) =>
        {
            // A refused load is no user document: storing it would leave the player with an empty record.
            if (isError || reply is not JsonObject doc || doc.ContainsKey("ERROR"))
            {
                GameManager.Instance.Notify<UITitle>(UITitle.kNOTIFY.SignInFailure);
                return;
            }
            UpdateLoginType();
            DataManager.Instance.SetUserData(doc, m_LoginType);
            GameManager.Instance.Notify<UITitle>(UITitle.kNOTIFY.SignInSuccess);
            DataManager.Instance.PrologueName = "";
        });
    }

    public void UpdateLoginType()
    {
        var user = BackendManager.Instance.GetAuthInstance()?.CurrentUser;
        if (user == null) { m_LoginType = SettingData.kLOGIN_TYPE.None; return; }
        if (user.IsAnonymous) { m_LoginType = SettingData.kLOGIN_TYPE.Guest; return; }
        foreach (var provider in user.ProviderData)
        {
            if (kPROVIDER_IDS.TryGetValue(provider.ProviderId, out var type))
            {
                m_LoginType = type;
                return;
            }
        }
        m_LoginType = SettingData.kLOGIN_TYPE.None;
    }

    // ---- plain "user" requests ----

    private const string kFUNCTION_USER = "user";

    public void ReqTutorialClear(Action? callback, Action? onFail = null) =>
        Send(kFUNCTION_USER, GetDefaultNode(Constants.kAPI_TYPE_USER_TUTORIAL_CLEAR), OnMergeOrFail(callback, onFail));

    public void ReqReview(Action? callback) =>
        Send(kFUNCTION_USER, GetDefaultNode(Constants.kAPI_TYPE_USER_REVIEW), OnMerge(callback));

    /// <summary>Claims a day of the attendance cycle; the failure action runs when the server refuses or does not answer.</summary>
    public void ReqAttendance(int index, Action<Queue<ItemQtyData>?>? callback, Action? onFail = null) =>
        Send(kFUNCTION_USER, Add(GetDefaultNode(Constants.kAPI_TYPE_USER_ATTENDANCE_V2), "INDEX", index), OnFailure(OnQueue(callback), onFail));

    /// <summary>Asks the server to delete the account. The callback gets true only when the server confirmed
    /// (an answer without <c>ERROR</c>); the caller keeps the account otherwise.</summary>
    public void ReqAccountDrop(Action<bool> callBack) =>
        Send(kFUNCTION_USER, GetDefaultNode(Constants.kAPI_TYPE_USER_ACCOUNT_DROP), (reply, isError) =>
            callBack(!isError && reply is JsonObject o && !o.ContainsKey("ERROR")));

    public void ReqLobbyCharacterEquip(int index, Action? callback) =>
        Send(kFUNCTION_USER, Add(GetDefaultNode(Constants.kAPI_TYPE_USER_LOBBY_CHARACTER_EQUIP), "INDEX", index), OnMerge(callback));

    public void ReqCostumeEquip(int index, int itemCode, Action? callback) =>
        Send(kFUNCTION_USER, Add(Add(GetDefaultNode(Constants.kAPI_TYPE_USER_COSTUME_EQUIP), "INDEX", index), "ITEM_CODE", itemCode),
            OnMergeThenNotify(callback, (typeof(UILobby), UILobby.kNOTIFY.UpdateCharacter)));

    public void ReqLobbyIllust(int itemCode, Action? callback, Action? onFail = null) =>
        Send(kFUNCTION_USER, Add(GetDefaultNode(Constants.kAPI_TYPE_USER_LOBBY_ILLUST_EQUIP), "ITEM_CODE", itemCode), OnMergeOrFail(callback, onFail));

    // ---- expired mail ----

    /// <summary>Asks the server to remove the mails whose window has closed. Which have closed is the server's
    /// to decide by its clock, so every mail with an end goes; the callback runs whatever the answer, so the mark
    /// and the box are drawn from what the player holds even when the clearing fails.</summary>
    public void ReqClearInvalidMail(Action? callback)
    {
        var named = new JsonObject();
        foreach (var mail in DataManager.Instance.UserMailData)
            if (mail.EDDT != 0) named[mail.MAIL_ID.ToString(CultureInfo.InvariantCulture)] = null;
        if (named.Count == 0)
        {
            callback?.Invoke();
            return;
        }
        var node = GetDefaultNode(0);
        node["MAIL"] = named;
        Send("onUpdateUserData", node, OnMergeOrFail(callback, callback));
    }
}

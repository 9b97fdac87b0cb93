/*
 * Checks signing in and deleting an account through NetworkManager and the title, against a
 * loopback server. Script.Once replaces the outcome of one backend call, and later calls reach the
 * server again. Requests finish over several frames, so tests step the scene until a screen or
 * callback shows the result and then read the state in DataManager or NetworkManager.
 */
using System.Text.Json.Nodes;
using Quillmere.Game.Tests.Server;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game.Tests.Title;

public class SignInTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public SignInTests(LoopbackServer server) => _server = server;

    [Theory]
    [InlineData(SettingData.kLOGIN_TYPE.Apple)]
    [InlineData(SettingData.kLOGIN_TYPE.GameCenter)]
    [InlineData(SettingData.kLOGIN_TYPE.Twitter)]
    public void A_saved_type_with_no_sign_in_here_brings_the_sign_in_buttons_without_calling_the_backend(SettingData.kLOGIN_TYPE type)
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        // Both settings must be in place before AutoSignIn, which reads them to treat the player
        // as one who has signed in before.
        DataManager.Instance.m_SettingData.IS_FIRST_CONNECTION = false;
        DataManager.Instance.m_SettingData.LOGIN_TYPE = type;
        s.Title.AutoSignIn();
        // TitleScene hides the sign-in buttons when it is built, so seeing them here is the work
        // of AutoSignIn.
        s.StepUntil(() => s.ShowsSignIn, 2);
        Assert.Empty(s.FunctionCalls());
        Assert.Null(DataManager.Instance.UserData);
    }

    [Fact]
    public void A_refused_user_load_is_a_sign_in_failure_and_stores_nothing()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        // The call itself succeeds and the refusal is only in the ERROR of its body, so success
        // has to be judged from the body.
        s.Client.Script.Once(BackendOperation.Function("user"), ScriptedOutcome.Succeed("""{"ERROR":{"CODE":1500,"MESSAGE":"server failure"}}"""));
        DataManager.Instance.PrologueName = "Wren";
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        s.StepUntil(() => s.ShowsSignIn);
        Assert.Null(DataManager.Instance.UserData);
        Assert.Equal(SettingData.kLOGIN_TYPE.None, DataManager.Instance.m_SettingData.LOGIN_TYPE);
        Assert.Equal("Wren", DataManager.Instance.PrologueName);   // kept for the next attempt

        // the next attempt sends the name once and forgets it after the success
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        // The scripted refusal is used up, so this load reaches the server and stores the user.
        s.StepUntil(() => s.ShowsStart);
        Assert.Equal("Wren", DataManager.Instance.UserData!.NAME);
        Assert.Equal("", DataManager.Instance.PrologueName);
        // API_TYPE 1 picks out the user loads. The refused one and the successful one both carry
        // the name, hence two entries.
        var loads = s.FunctionCalls().Where(c => c.Argument?["API_TYPE"]?.GetValue<int>() == 1).ToList();
        Assert.Equal(new[] { "Wren", "Wren" }, loads.Select(c => c.Argument!["NAME"]?.GetValue<string>()));
    }

    /// <summary>
    /// The last two rows link the same two providers in opposite order and show that the earlier
    /// one wins. The second row shows that linking a provider ends the guest type.
    /// </summary>
    public static TheoryData<string, string[], SettingData.kLOGIN_TYPE> LoginTypes => new()
    {
        // how the account was made, the providers linked afterwards in order, the login type saved
        { "guest", new string[0], SettingData.kLOGIN_TYPE.Guest },
        { "guest", new[] { GamesAuthProvider.ProviderId }, SettingData.kLOGIN_TYPE.Google },
        { "games", new string[0], SettingData.kLOGIN_TYPE.Google },
        { "games", new[] { SocialAuthProvider.ProviderId }, SettingData.kLOGIN_TYPE.Google },
        { "social", new[] { GamesAuthProvider.ProviderId }, SettingData.kLOGIN_TYPE.Facebook },
    };

    [Theory]
    [MemberData(nameof(LoginTypes))]
    public async Task The_login_type_is_guest_for_an_anonymous_user_else_the_first_known_provider(string start, string[] links, SettingData.kLOGIN_TYPE expected)
    {
        // The server is shared by all cases, so a random account name keeps providers linked in
        // one case out of the next.
        using var s = new TitleScene(_server.Host.BaseUrl, account: "desk-" + Guid.NewGuid().ToString("N")[..8]);
        var auth = s.Client.Auth;
        var user = start switch
        {
            "guest" => await auth.SignInAnonymouslyAsync(),
            "games" => await auth.SignInWithCredentialAsync(await s.Client.Identity.GamesCredentialAsync()),
            _ => await auth.SignInWithCredentialAsync(await s.Client.Identity.SocialCredentialAsync()),
        };
        foreach (var provider in links)
        {
            var credential = provider == GamesAuthProvider.ProviderId
                ? await s.Client.Identity.GamesCredentialAsync()
                : await s.Client.Identity.SocialCredentialAsync();
            user = await user.LinkWithCredentialAsync(credential);
        }
        // The test signs in through the client's Auth directly, so the login type has to be worked
        // out again by hand.
        NetworkManager.Instance.UpdateLoginType();
        Assert.Equal(expected, NetworkManager.Instance.m_LoginType);

        // With no user signed in, the update must drop the earlier type and not keep it.
        auth.SignOut();
        NetworkManager.Instance.UpdateLoginType();
        Assert.Equal(SettingData.kLOGIN_TYPE.None, NetworkManager.Instance.m_LoginType);
    }

    [Fact]
    public void Account_deletion_answers_true_only_when_the_server_confirmed()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        s.StepUntil(() => s.ShowsStart);
        var answers = new List<bool>();
        // Three outcomes in turn: the call fails, the call succeeds with an ERROR in its body, and
        // the server really answers. Only the last gives true. Each request waits for the answer
        // before it, so every scripted outcome meets the call it is meant for.
        s.Client.Script.Once(BackendOperation.Function("user"), ScriptedOutcome.Fail());
        NetworkManager.Instance.ReqAccountDrop(answers.Add);
        s.StepUntil(() => answers.Count == 1);
        s.Client.Script.Once(BackendOperation.Function("user"), ScriptedOutcome.Succeed("""{"ERROR":{"CODE":1200}}"""));
        NetworkManager.Instance.ReqAccountDrop(answers.Add);
        s.StepUntil(() => answers.Count == 2);
        NetworkManager.Instance.ReqAccountDrop(answers.Add);
        s.StepUntil(() => answers.Count == 3);
        Assert.Equal(new[] { false, false, true }, answers);
    }
}

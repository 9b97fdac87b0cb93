/*
 * Adds two named wait sources to the counting done by the base class, subscribing on
 * initialization and unsubscribing on disposal.
 */
namespace Quillmere.Game;

/// <summary>The network-progress layer pushed at start-up; also follows the offerwall and advertisement waits.</summary>
public partial class UINetworkProgress : UIBaseNetworkProgress
{
    public override void Initialization()
    {
        base.Initialization();
        OfferwallManager.OnConnect += OnOfferwallConnect;
        AdManager.OnConnect += OnAdConnect;
    }

    public override void DisposeObject()
    {
        // These events are reached through the type, so a handler left attached would keep this
        // layer referenced and called.
        OfferwallManager.OnConnect -= OnOfferwallConnect;
        AdManager.OnConnect -= OnAdConnect;
        base.DisposeObject();
    }

    /// <summary>
    /// Each source has its own name, so the end of one wait does not end the other.
    /// </summary>
    private void OnOfferwallConnect(bool connect) => SetWaiting("offerwall", connect);
    private void OnAdConnect(bool connect) => SetWaiting("ads", connect);
}

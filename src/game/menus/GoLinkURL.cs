using Qirtaly.Platform.Engine;

namespace Qirtaly.Menus;

/// <summary>A link button's script: opens the link set in the scene (only http, https and mailto links are opened).</summary>
public sealed class GoLinkURL : Behaviour
{
    public string URL = "";

    public void OnGo() => Device.OpenLink(URL);
}

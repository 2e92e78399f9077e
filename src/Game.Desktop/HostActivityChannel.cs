using DesktopHost;
using PondHop.Host;

namespace Game.Desktop;

/// <summary>The game's view of the desktop host: the host methods, passed on as they are.</summary>
internal sealed class HostActivityChannel(DesktopHostActivity activity) : IHostActivity
{
    public void Invoke(string methodName, params string[] args) => activity.Call(methodName, args);
}

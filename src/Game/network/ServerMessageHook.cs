using Engine;

namespace PondHop.Network;

/// <summary>
/// Where a dynamic call shows the server's message for the player: the server message banner plugs itself in
/// here when it exists; until then the message is only counted in the log (its text is the player's, not the log's).
/// </summary>
public static class ServerMessageHook
{
    public static Action<string>? ShowErrorInfo { get; set; }

    public static void Show(string text)
    {
        if (ShowErrorInfo != null)
            ShowErrorInfo(text);
        else
            Debug.Log("server message not shown: no message banner");
    }
}

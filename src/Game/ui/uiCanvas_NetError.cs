using Engine.Hosting;
using Engine.UI;

namespace UIFramework;

/// <summary>
/// The start-up network error: its only button quits the game. A start-up that fails before the network (the
/// game's data cannot be used) shows its own title, message and detail line in it (<see cref="ShowProblem"/>).
/// </summary>
public class uiCanvas_NetError : uiCanvasBase
{
    public Button? btnClose;

    /// <summary>The title on the ribbon.</summary>
    public Text? Title;

    /// <summary>What went wrong, for the player.</summary>
    public Text? Message;

    /// <summary>A line under the message (a folder, say); empty unless a problem sets it.</summary>
    public Text? Detail;

    protected override void onCreate()
    {
        base.onCreate();
        btnClose?.onClick.AddListener(onCloseClick);
    }

    public void onCloseClick()
    {
        close(null);
        Application.Quit();
    }

    /// <summary>Shows the screen with <paramref name="title"/>, <paramref name="message"/> and <paramref name="detail"/>
    /// in place of the network error's texts.</summary>
    public uiCanvasBase ShowProblem(string title, string message, string detail)
    {
        if (Title != null)
            Title.text = title;
        if (Message != null)
            Message.text = message;
        if (Detail != null)
            Detail.text = detail;
        return show(null);
    }
}

using System.Globalization;
using Engine;
using SubSystem.Network;

namespace UIFramework;

/// <summary>The run's score upload "User/levelUp" made by the failure and results screens; nobody waits for its answer.</summary>
public static class uiScoreUpload
{
    /// <summary>Uploads made since the process started (the autoplay summary counts them).</summary>
    public static int uploads { get; private set; }

    /// <summary>Uploads whose answer was a failure, or that could not be sent.</summary>
    public static int failedUploads { get; private set; }

    /// <summary>The members of the last upload, in request order.</summary>
    public static IReadOnlyList<(string key, string value)> lastMembers { get; private set; } = [];

    /// <summary>Builds the request from the score as it is now, before a restart clears it.</summary>
    public static void postScore(string type = "1")
    {
        var score = ScoreManager.Instance;
        var current = score?.CurrentScore ?? 0;
        var relive = score?.ReliveCount ?? 0;
        uploads++;
        lastMembers =
        [
            ("score", current.ToString(CultureInfo.InvariantCulture)),
            ("relive", relive.ToString(CultureInfo.InvariantCulture)),
            ("type", type),
        ];
        // The run restarts whatever becomes of the upload: a request that cannot even be built is only logged.
        try
        {
            var call = ServerImplBase.createImplement("User/levelUp", "postScore", "上传分数");
            foreach (var (key, value) in lastMembers)
                call.appendData(key, value);
            call.prepareSession(webContentType.Form)
                .setRetCallabck(onScoreRet)
                .runImplement();
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidOperationException or ArgumentException)
        {
            failedUploads++;
            Debug.LogError("score upload not sent: " + e.Message);
        }
    }

    private static void onScoreRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success || call?.Session == null)
        {
            failedUploads++;
            return;
        }
        try
        {
            netConfigBase.checkRetMaxScore(new dynamicDataParse(call.Session.getData));
        }
        catch (netDataException e)
        {
            // A success whose data is no best score is a failed upload, not an exception in the frame.
            failedUploads++;
            Debug.LogWarning("score upload answer unreadable: " + e.Message);
            return;
        }
        // The answer holds only the best score; nothing of the account is in it.
        Debug.Log("score uploaded: " + call.Session.getData);
    }

    internal static void resetCount()
    {
        uploads = 0;
        failedUploads = 0;
        lastMembers = [];
    }
}

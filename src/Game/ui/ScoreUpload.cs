using System.Globalization;
using Engine;
using PondHop.Network;
using SubSystem.Network;

namespace PondHop.Ui;

/// <summary>The run's score upload "User/levelUp" made by the failure and results screens; nobody waits for its answer.</summary>
public static class ScoreUpload
{
    /// <summary>Uploads made since the process started (the autoplay summary counts them).</summary>
    public static int Uploads { get; private set; }

    /// <summary>Uploads whose answer was a failure, or that could not be sent.</summary>
    public static int FailedUploads { get; private set; }

    /// <summary>The members of the last upload, in request order.</summary>
    public static IReadOnlyList<(string key, string value)> LastMembers { get; private set; } = [];

    /// <summary>Builds the request from the score as it is now, before a restart clears it.</summary>
    public static void PostScore(string type = "1")
    {
        var score = ScoreManager.Instance;
        var current = score?.CurrentScore ?? 0;
        var relive = score?.ReliveCount ?? 0;
        Uploads++;
        LastMembers =
        [
            ("score", current.ToString(CultureInfo.InvariantCulture)),
            ("relive", relive.ToString(CultureInfo.InvariantCulture)),
            ("type", type),
        ];
        // The run restarts whatever becomes of the upload: a request that cannot even be built is only logged.
        try
        {
            var call = ServerImplBase.createImplement("User/levelUp", "postScore", "上传分数");
            foreach (var (key, value) in LastMembers)
                call.appendData(key, value);
            call.prepareSession(webContentType.Form)
                .setRetCallabck(OnScoreRet)
                .runImplement();
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidOperationException or ArgumentException)
        {
            FailedUploads++;
            Debug.LogError("score upload not sent: " + e.Message);
        }
    }

    private static void OnScoreRet(webRet ret, ServerImplBase? call)
    {
        if (ret != webRet.success || call?.Session == null)
        {
            FailedUploads++;
            return;
        }
        try
        {
            netConfigBase.checkRetMaxScore(new dynamicDataParse(call.Session.getData));
        }
        catch (ServerDataException e)
        {
            // A success whose data is no best score is a failed upload, not an exception in the frame.
            FailedUploads++;
            Debug.LogWarning("score upload answer unreadable: " + e.Message);
            return;
        }
        // The answer holds only the best score; nothing of the account is in it.
        Debug.Log("score uploaded: " + call.Session.getData);
    }

    internal static void ResetCount()
    {
        Uploads = 0;
        FailedUploads = 0;
        LastMembers = [];
    }
}

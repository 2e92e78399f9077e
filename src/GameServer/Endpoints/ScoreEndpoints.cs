using GameServer.Envelope;
using GameServer.Storage;

namespace GameServer.Endpoints;

/// <summary>"User/levelUp": a run's score; the account keeps its best.</summary>
public static class ScoreEndpoints
{
    public static async Task<CallResult> LevelUp(CallMembers members, Player player, IGameStore store, CancellationToken ct)
    {
        var score = members.Number("score", 0, int.MaxValue);
        members.Number("relive", 0, 1000);
        if (members.Text("type", 1) is not ("1" or "2"))
        {
            throw new InvalidMemberException("type");
        }
        return CallResult.Ok(new ScoreAnswer(await store.RaiseMaxScoreAsync(player.Id, score, ct)));
    }
}

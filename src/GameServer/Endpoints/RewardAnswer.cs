using System.Text.Json.Serialization;

namespace GameServer.Endpoints;

/// <summary>A payout: the coins actually added (fewer at the coin cap) and the new balance ("id" names the turntable slot drawn, when there is one).</summary>
internal sealed record RewardAnswer(
    [property: JsonPropertyName("reward")] int Reward,
    [property: JsonPropertyName("gold")] int Gold,
    [property: JsonPropertyName("id"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Id = null);

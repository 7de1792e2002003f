namespace Liyuan.Game.Online;

/// <summary>A reward-video request: the slot, the reward's name and amount, the user and the scenario.</summary>
public sealed record AdSlotRequest(string SlotId, string RewardName, int RewardAmount, string UserId, string ScenarioId);

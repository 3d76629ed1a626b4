/*
 * Kinds that sort missions and rewards; UpdateMission needs type and sub-type both equal, so None
 * is no wildcard.
 */
namespace Valtrix.Game.Missions.Daily;

public enum MissionCategory { Daily, LongTerm }

public enum MissionType { CollectItems, KillEnemies, RunDistance, FireRescue, Mafia_Quest, Kill_Joker, Racing_Quest }

public enum MissionSubType { None, WithShotgun, WithSniper, WithoutTakingDamage }

public enum RewardType { Money, Exp, Ammo }

public sealed record RewardItem(RewardType rewardType, int rewardAmount);

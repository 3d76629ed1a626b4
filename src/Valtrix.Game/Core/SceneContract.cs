namespace Valtrix.Game.Core;

/// <summary>
/// The strings every template, trigger volume and character in a scene must carry for the game's
/// components to find and recognise one another. Use these constants; never spell the strings out.
/// </summary>
public static class SceneContract
{
    /// <summary>Tags, compared exactly.</summary>
    public static class GameTags
    {
        public const string Player = Engine.Core.Tags.Player;
        public const string Vehicle = "Vehicle";
        public const string Enemy = "Enemy";
        public const string EnemyCaptured = "EnemyCaptured";
        public const string Untagged = Engine.Core.Tags.Untagged;
        public const string Water = "Water";
        public const string ExplosionTag = "ExplosionTag";
        public const string Fire = "Fire";
        public const string DynamicObject = "DynamicObject";
        public const string HandleTrigger = "HandleTrigger";
        public const string HandleTriggerAlt = "HandleTriggerAlt";
        public const string Lasso = "Lasso";
        public const string Path = "Path";
        public const string Grass = "Grass";
        public const string MainCamera = Engine.Core.Tags.MainCamera;
    }

    /// <summary>Layer names and the numbers behind them.</summary>
    public static class GameLayers
    {
        public const string Default = "Default";
        public const string IgnoreRaycast = "Ignore Raycast";
        public const string Water = "Water";
        public const string UI = "UI";
        public const string Player = "Player";
        public const string Vehicle = "Vehicle";
        public const string Human = "Human";
        public const string MidRange = "MidRange";
        public const string Node = "Node";
        public const string IgnoreBullet = "IgnoreBullet";
        public const string BulletEnemy = "BulletEnemy";

        // The numbers are the engine's layer table; these names keep gameplay code readable.
        public const int DefaultIndex = Engine.Physics.Layers.Default;
        public const int IgnoreRaycastIndex = Engine.Physics.Layers.IgnoreRaycast;
        public const int WaterIndex = Engine.Physics.Layers.Water;
        public const int UIIndex = Engine.Physics.Layers.UI;
        public const int PlayerIndex = Engine.Physics.Layers.Player;
        public const int VehicleIndex = Engine.Physics.Layers.Vehicle;
        public const int HumanIndex = Engine.Physics.Layers.Human;
        public const int MidRangeIndex = Engine.Physics.Layers.MidRange;
        public const int NodeIndex = Engine.Physics.Layers.Node;
        public const int IgnoreBulletIndex = Engine.Physics.Layers.IgnoreBullet;
        public const int BulletEnemyIndex = Engine.Physics.Layers.BulletEnemy;

        /// <summary>The car drive models put their wheel-collider objects here.</summary>
        public const int WheelColliderIndex = Engine.Physics.Layers.Wheel;

        /// <summary>Every named layer with its number, for the physics layer table.</summary>
        public static readonly IReadOnlyList<(int Index, string Name)> All = new[]
        {
            (DefaultIndex, Default), (IgnoreRaycastIndex, IgnoreRaycast), (WaterIndex, Water), (UIIndex, UI),
            (PlayerIndex, Player), (VehicleIndex, Vehicle), (HumanIndex, Human), (MidRangeIndex, MidRange),
            (NodeIndex, Node), (IgnoreBulletIndex, IgnoreBullet), (BulletEnemyIndex, BulletEnemy),
        };

        public static int IndexOf(string name)
        {
            foreach (var (index, n) in All) if (n == name) return index;
            return -1;
        }

        /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
        public static int Mask(params string[] names)
        {
            int mask = 0;
            foreach (var n in names)
            {
                int i = IndexOf(n);
                if (i >= 0) mask |= 1 << i;
            }
            return mask;
        }

        /// <summary>Where a cheat vehicle may not appear.</summary>
        public static readonly int SpawnSpaceMask = Mask(Vehicle, Human, MidRange);

        /// <summary>What a gun's ray passes through.</summary>
        public static readonly int BulletIgnoreMask = Mask(Player, IgnoreRaycast, Node, IgnoreBullet, BulletEnemy);
    }

    /// <summary>Names of pooled copies requested with fixed literals; each needs a pool item with that template.</summary>
    public static class Pooled
    {
        public const string CloneSuffix = "(Clone)";

        public const string PickCash = "PickCash(Clone)";
        public const string AttackEnemy = "Attack_Enemy(Clone)";
        public const string Blood = "Prtcl_Blood(Clone)";
        public const string BulletHit = "Prtcl_Bullethit(Clone)";
        public const string BulletMetalHit = "Prtcl_BulletMetalhit(Clone)";
        public const string SmallSplash = "SmallSplash(Clone)";
        public const string BigSplash = "BigSplash(Clone)";
        public const string SmallExplosion = "SmallExplosion(Clone)";
        public const string BigExplosion = "BigExplosion(Clone)";
        public const string MediumFlames = "MediumFlames(Clone)";
        public const string Grenade = "Throwable_Grenade(Clone)";
        public const string HelicopterRocket = "Bullet (Rocket)(Clone)";
        public const string HydrantShower = "WaterShower_hydrant(Clone)";

        public static readonly IReadOnlyList<string> All = new[]
        {
            PickCash, AttackEnemy, Blood, BulletHit, BulletMetalHit, SmallSplash, BigSplash,
            SmallExplosion, BigExplosion, MediumFlames, Grenade, HelicopterRocket, HydrantShower,
        };

        /// <summary>The name a template's pooled copies bear.</summary>
        public static string CopyNameOf(string templateName) => templateName + CloneSuffix;

        /// <summary>The template name behind a copy name ("PickCash(Clone)" gives "PickCash").</summary>
        public static string TemplateNameOf(string copyName)
            => copyName.EndsWith(CloneSuffix, StringComparison.Ordinal) ? copyName[..^CloneSuffix.Length] : copyName;
    }

    /// <summary>Object names the game looks up or gives.</summary>
    public static class Names
    {
        public const string AIVehicle = "AIVehicle";
        public const string TelePos = "TelePos";
        public const string GameManage = "GameManage";
        public const string EventSystem = "EventSystem";
        public const string WheelParticle = "WheelParticle";
        public const string WheelColliderSuffix = "WheelCollider";
    }

    /// <summary>Scene names in build order.</summary>
    public static class GameScenes
    {
        public const string Splash = "Splash";
        public const string Loading = "Loading";
        public const string City = "Scene_City 2";

        public const int SplashIndex = 0;
        public const int LoadingIndex = 1;
        public const int CityIndex = 2;
    }

    /// <summary>Preference keys of the game core.</summary>
    public static class PreferenceKeys
    {
        public const string Money = "Money";
        // The pause menu's display choices, applied when the city starts.
        public const string Quality = "DisplayQuality";
        public const string FullScreen = "DisplayFullScreen";
        public const string ResolutionWidth = "DisplayWidth";
        public const string ResolutionHeight = "DisplayHeight";
        public const string RenderScale = "DisplayRenderScale";
    }
}

using System.Globalization;
using System.Numerics;
using Content.Gameplay;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Ads;

namespace Menu.Tests;

/// <summary>Test buttons added to a scene on a canvas of their own above the game's ("TestCanvas").</summary>
internal static class TestScreens
{
    public const string CanvasName = "TestCanvas";

    /// <summary>
    /// A button "TestCanvas/RewardButton" on the scene's reward starter: sets <paramref name="rewardType"/>
    /// (unless null), then calls the show method <paramref name="show"/>.
    /// </summary>
    public static void RewardButton(SceneBuilder b, string? rewardType, string show = nameof(RewardedVideoAdz.ShowRewardVideoOfTruck))
    {
        var rewards = RewardStarter(b);
        var bindings = new List<ButtonBinding>();
        if (rewardType != null) bindings.Add(ButtonBinding.Call(rewards, nameof(RewardedVideoAdz.TruckAndTrailerReward), rewardType));
        bindings.Add(ButtonBinding.Call(rewards, show));
        Button(b, "RewardButton", new Vector2(-300, 0), [.. bindings]);
    }

    /// <summary>A button "TestCanvas/{name}" at <paramref name="offset"/> from the middle of the screen.</summary>
    public static UiButton Button(SceneBuilder b, string name, Vector2 offset, params ButtonBinding[] bindings)
    {
        var canvas = b.Scene.Roots.FirstOrDefault(r => r.Name == CanvasName) ?? b.Add(UiKit.Screen(CanvasName, 100));
        return UiKit.Button(canvas, name, name, UiKit.Centre, new Vector2(160, 60), offset, UiKit.Muted, bindings);
    }

    /// <summary>A button "TestCanvas/ShowIntButton" on the gameplay controller's interstitial button handler.</summary>
    public static void InterstitialButton(SceneBuilder b)
    {
        var control = b.Scene.Roots.Select(r => r.GetComponent<Game.Gameplay.GameControl>()).First(c => c != null)!;
        Button(b, "ShowIntButton", new Vector2(300, 0), ButtonBinding.Call(control, nameof(Game.Gameplay.GameControl.ShowInt)));
    }

    public static RewardedVideoAdz RewardStarter(SceneBuilder b) =>
        b.Scene.Roots.Select(r => r.GetComponentInChildren<RewardedVideoAdz>(includeInactive: true)).First(r => r != null)!;

    /// <summary>The settings that differ between two snapshots, as "key=value" in key order (a removed key as "key=").</summary>
    public static string Changes(IReadOnlyDictionary<string, int> before, IReadOnlyDictionary<string, int> after)
    {
        var keys = before.Keys.Union(after.Keys).Order(StringComparer.Ordinal);
        var changed = keys.Where(k => !before.TryGetValue(k, out int a) || !after.TryGetValue(k, out int b) || a != b)
            .Select(k => k + "=" + (after.TryGetValue(k, out int v) ? v.ToString(CultureInfo.InvariantCulture) : ""));
        return string.Join(",", changed);
    }
}

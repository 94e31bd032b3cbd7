using Engine;
using Game.Gameplay;

namespace Game.Missions;

/// <summary>
/// The mission scripts' calls into the gameplay controller (<see cref="GameControl.manager"/>):
/// the objective dialog, completing and failing, and the way back to free roaming. Without a
/// controller a call is logged and skipped.
/// </summary>
public static class MissionFlow
{
    /// <summary>The gameplay controller, or null with a log line naming what is skipped.</summary>
    public static GameControl? Manager(Component asker, string step)
    {
        var manager = GameControl.manager;
        if (manager.Exists() && manager!.Owner.Runtime == asker.Owner.Runtime) return manager;
        asker.Owner.Runtime?.Log.Warning($"{asker.GetType().Name} on '{asker.Owner.Name}': there is no gameplay controller, so it did not {step}.");
        return null;
    }

    /// <summary>Shows the second objective dialog and types the objective into it.</summary>
    public static void ShowObjective(Component asker, string? objective)
    {
        var manager = Manager(asker, "show the objective");
        if (manager == null) return;
        if (manager.TypingDlgBar2.Exists()) manager.TypingDlgBar2.SetActive(true);
        var dialog = TypingText.ins;
        if (dialog.Exists()) dialog!.ShowDlgBar(objective);
        else asker.Log.Warning($"{asker.GetType().Name}: there is no objective dialog to type \"{objective}\" into.");
    }

    public static void CompletedMission(Component asker) => Manager(asker, "complete the mission")?.CompletedMission();

    /// <summary>Back to free roaming (<see cref="GameControl.Next"/>).</summary>
    public static void Next(Component asker) => Manager(asker, "return to free roaming")?.Next();

    /// <summary>Brings in the spare vehicle and makes it the player's (<see cref="GameControl.RegisterNewCar"/>).</summary>
    public static void RegisterNewCar(Component asker, SceneObject place, int index) =>
        Manager(asker, "bring in the spare vehicle")?.RegisterNewCar(place, index);

    /// <summary>Shows or hides one of the controller's objects (a panel, a camera, a HUD).</summary>
    public static void Show(SceneObject? obj, bool shown)
    {
        if (obj.Exists()) obj!.SetActive(shown);
    }
}

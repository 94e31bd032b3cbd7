/*
 * Boots the gameplay scene, skips its intro, runs two more seconds and fails with the joined
 * messages of any log line at Warning or above.
 */
namespace Gameplay.Tests.Session;

public sealed class SceneSmokeTests
{
    [Fact]
    public void The_gameplay_scene_boots_and_runs_its_intro_without_errors()
    {
        using var game = new GameplayHost();
        game.PastIntro();
        game.Host.StepSeconds(2);
        var errors = game.Host.Log.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}

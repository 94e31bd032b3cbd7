/*
 * Tests what a UiButton does when its click runs ButtonBinding entries: method calls with a fixed
 * argument, and switches of an object's active state. Menu builds a one-button scene, attaches the
 * bindings under test and returns the MenuActions component that serves as call target. A test
 * then taps the button through the host or calls Click directly, and reads MenuActions.Calls,
 * where the target's methods write what ran and in what order. Failures inside a binding are
 * checked through the host's log, since they do not reach the caller.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scheduling;
using Engine.Templates;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A game-side component with the kinds of methods scenes bind buttons to.</summary>
internal sealed class MenuActions : Component
{
    /// <summary>
    /// Shared record of calls in run order. It is a plain field on the component, so a test can
    /// still read it after the owning object is destroyed.
    /// </summary>
    public readonly List<string> Calls = new();

    public void Resume() => Calls.Add("Resume()");
    /// <summary>
    /// Pause exists with and without an int so that a binding has to choose the overload by its
    /// argument.
    /// </summary>
    public void Pause() => Calls.Add("Pause()");
    public void Pause(int mode) => Calls.Add($"Pause({mode})");
    public void Volume(float v) => Calls.Add($"Volume({v})");
    public void Music(bool on) => Calls.Add($"Music({on})");
    public void Reward(string kind) => Calls.Add($"Reward({kind})");
    /// <summary>
    /// Throws without recording anything, so it leaves a trace in the log but none in Calls.
    /// </summary>
    public void Broken() => throw new InvalidOperationException("broken on purpose");

    /// <summary>
    /// As an iterator it does nothing when merely called: "fade:start" is recorded once something
    /// advances it, and "fade:end" after the half-second wait.
    /// </summary>
    public IEnumerator<Wait> FadeOut()
    {
        Calls.Add("fade:start");
        yield return Wait.Seconds(0.5f);
        Calls.Add("fade:end");
    }
}

public class ButtonBindingTests
{
    /// <summary>
    /// The scene callback assigns button and actions while the host is being built, so both are set
    /// by the time the tuple is returned. The bind callback runs last in it, when target and button
    /// both exist.
    /// </summary>
    private static (Hosting.HeadlessHost Host, UiButton Button, MenuActions Actions) Menu(Action<UiButton, MenuActions> bind)
    {
        UiButton button = null!;
        MenuActions actions = null!;
        var host = UiFixtures.Host(b =>
        {
            actions = b.Create("GameControl").AddComponent<MenuActions>();
            button = b.Canvas().Button("Pause", 100, 100, 200, 80);
            bind(button, actions);
        });
        return (host, button, actions);
    }

    public static TheoryData<string, string> Bindings => new()
    {
        { "none", "Resume()" },
        { "int", "Pause(2)" },
        { "float", "Volume(0.25)" },
        { "bool", "Music(False)" },
        { "string", "Reward(Car2)" },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_click_calls_the_bound_method_with_its_fixed_argument(string kind, string expected)
    {
        // The C# type of the literal picks the kind of argument, so each case needs a differently
        // typed Call; the string case is the default arm.
        var (host, _, actions) = Menu((button, a) => button.OnClick(kind switch
        {
            "none" => ButtonBinding.Call(a, "Resume"),
            "int" => ButtonBinding.Call(a, "Pause", 2),
            "float" => ButtonBinding.Call(a, "Volume", 0.25f),
            "bool" => ButtonBinding.Call(a, "Music", false),
            _ => ButtonBinding.Call(a, "Reward", "Car2"),
        }));

        // The button covers (100,100)-(300,180), so this point lies inside it.
        host.Tap(new Vector2(150, 130));

        Assert.Equal([expected], actions.Calls);
        Assert.Equal(0, host.Log.CountAtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Pause(1) is bound before Pause(), so the expected list shows both the overload choice and
    /// the binding order. The Clicked handler comes after both.
    /// </summary>
    [Fact]
    public void Overloads_are_told_apart_by_the_argument_kind_and_bindings_run_in_order_before_the_event()
    {
        var order = new List<string>();
        var (host, button, actions) = Menu((button, a) =>
        {
            button.OnClick(ButtonBinding.Call(a, "Pause", 1)).OnClick(ButtonBinding.Call(a, "Pause"));
        });
        button.Clicked += _ => actions.Calls.Add("event");

        // Click runs the bindings at once, without a pointer or a frame step.
        Assert.True(button.Click());

        Assert.Equal(["Pause(1)", "Pause()", "event"], actions.Calls);
    }

    [Fact]
    public void A_missing_method_a_wrong_argument_kind_and_a_throwing_method_are_logged_and_the_rest_still_run()
    {
        var (host, button, actions) = Menu((button, a) =>
        {
            // Three bindings that fail in different ways come before the good one, so Resume is
            // reached only if each failure is contained.
            button.OnClick(ButtonBinding.Call(a, "NoSuchMethod"))
                .OnClick(ButtonBinding.Call(a, "Reward", 5))   // Reward takes a string
                .OnClick(ButtonBinding.Call(a, "Broken"))
                .OnClick(ButtonBinding.Call(a, "Resume"));
        });
        int events = 0;
        button.Clicked += _ => events++;

        host.Tap(new Vector2(150, 130));

        Assert.Equal(["Resume()"], actions.Calls);
        Assert.Equal(1, events);
        // A wrong argument kind is reported like a missing method, with the argument's value in
        // the signature: Reward(5).
        Assert.True(host.Log.Contains("has no method NoSuchMethod()"));
        Assert.True(host.Log.Contains("has no method Reward(5)"));
        Assert.True(host.Log.Contains("Broken() failed"));
        Assert.True(host.Log.Contains("broken on purpose"));
    }

    [Fact]
    public void A_destroyed_target_is_reported_and_skipped()
    {
        var (host, button, actions) = Menu((button, a) => button.OnClick(ButtonBinding.Call(a, "Resume")));
        actions.Owner.Destroy();
        // A frame runs between the destruction and the click, so the binding meets a target that
        // is already gone.
        host.Step();

        // The click itself still counts as done, though its one binding had nothing to call.
        Assert.True(button.Click());

        Assert.Empty(actions.Calls);
        Assert.True(host.Log.Contains("missing or destroyed"));
    }

    [Fact]
    public void A_set_active_binding_shows_and_hides_objects()
    {
        SceneObject panel = null!;
        var (host, button, _) = Menu((button, a) =>
        {
            panel = new SceneObject("PausePanel", button.Owner.Parent);
            panel.SetActive(false);
            // The second binding hides the button that is being clicked, so the click has to
            // survive its own object going inactive.
            button.OnClick(ButtonBinding.SetActive(panel, true)).OnClick(ButtonBinding.SetActive(button.Owner, false));
        });

        host.Tap(new Vector2(150, 130));

        Assert.True(panel.ActiveSelf);
        Assert.False(button.Owner.ActiveSelf);
    }

    [Fact]
    public void A_bound_routine_method_runs_as_a_timed_routine_of_its_component()
    {
        var (host, _, actions) = Menu((button, a) => button.OnClick(ButtonBinding.Call(a, "FadeOut")));

        // The routine starts within the tap and is still waiting when the tap returns.
        host.Tap(new Vector2(150, 130));
        Assert.Equal(["fade:start"], actions.Calls);
        // 0.6 seconds passes the routine's wait of 0.5.
        host.StepSeconds(0.6);

        Assert.Equal(["fade:start", "fade:end"], actions.Calls);
    }

    /// <summary>
    /// The template's button targets a component and an object inside the template. A copy must
    /// point at its own counterparts, or clicking it would record the call on the template and hide
    /// the template.
    /// </summary>
    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target_and_the_template_keeps_its_own()
    {
        var templates = new TemplateRegistry();
        templates.Register("Ui/Popup", () =>
        {
            var root = new SceneObject("Popup");
            var actions = root.AddComponent<MenuActions>();
            var ok = new SceneObject("Ok", root);
            ok.AddComponent<UiImage>();
            // The child button refers upwards to its root, so the references to remap lie outside
            // the button's own object.
            ok.AddComponent<UiButton>().OnClick(ButtonBinding.Call(actions, "Pause", 3)).OnClick(ButtonBinding.SetActive(root, false));
            return root;
        });
        var host = HostFixtures.Booted(templates, ("Ui", b => b.Canvas()));
        var template = host.Runtime.Templates.Load("Ui/Popup")!;
        var canvas = host.Runtime.FindFirst<Canvas>()!;

        var copy = host.Runtime.Copy(template, parent: canvas.Owner);
        var button = copy.FindChild("Ok")!.GetComponent<UiButton>()!;
        button.Click();

        Assert.Equal(["Pause(3)"], copy.GetComponent<MenuActions>()!.Calls);
        Assert.Empty(template.GetComponent<MenuActions>()!.Calls);
        Assert.False(copy.ActiveSelf);
        Assert.True(template.ActiveSelf);
        // The two buttons hold separate binding objects, so each can keep its own target.
        Assert.NotSame(template.FindChild("Ok")!.GetComponent<UiButton>()!.ClickBindings[0], button.ClickBindings[0]);
    }
}

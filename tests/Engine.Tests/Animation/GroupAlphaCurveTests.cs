/*
 * Tests the group.alpha property from the YAML text to the CanvasGroup it drives. Both tests load
 * the same Fade controller onto a Holder object; the first gives Holder and its Tray child a group
 * each, the second gives them none and expects a log message.
 */
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.Animation;

/// <summary>A controller fades a whole group (a tray, a panel) through its CanvasGroup.</summary>
public sealed class GroupAlphaCurveTests
{
    /// <summary>
    /// Hidden has no path, so it acts on the animator's own object, while Show reaches the Tray
    /// child.
    /// </summary>
    private const string Fade = """
        default: Hidden
        states:
          Hidden:
            clip:
              curves:
                - { property: group.alpha, keys: [[0, 0]] }
          Show:
            clip:
              length: 1
              curves:
                - { path: Tray, property: group.alpha, keys: [[0, 0], [1, 1]] }
        """;

    [Fact]
    public void AGroupAlphaCurveFadesTheGroupOfItsTarget()
    {
        CanvasGroup own = null!, tray = null!;
        Animator animator = null!;
        var (rt, log) = SceneRig.Run(s =>
        {
            var holder = s.CreateObject("Holder");
            own = holder.AddComponent<CanvasGroup>();
            tray = s.CreateObject("Tray", holder).AddComponent<CanvasGroup>();
            animator = holder.AddComponent<Animator>();
            animator.Controller = AnimatorControllerLoader.Load(Fade, "Fade.controller.yaml");
        });
        rt.Frames(2);
        Assert.Equal(0f, own.Alpha);

        animator.Play("Show");
        rt.Frames(30);
        // Thirty frames at 1/60 s are half of the 1 s fade, so alpha is about 0.5; the range
        // allows for rounding. Forty more pass the end.
        Assert.InRange(tray.Alpha, 0.45f, 0.55f);
        rt.Frames(40);
        Assert.Equal(1f, tray.Alpha);
        Assert.False(log.Contains("has no CanvasGroup"));
    }

    [Fact]
    public void AGroupAlphaCurveOnAnObjectWithoutAGroupIsNamedInTheLog()
    {
        Animator animator = null!;
        var (rt, log) = SceneRig.Run(s =>
        {
            var holder = s.CreateObject("Holder");
            s.CreateObject("Tray", holder);
            animator = holder.AddComponent<Animator>();
            animator.Controller = AnimatorControllerLoader.Load(Fade, "Fade.controller.yaml");
        });
        rt.Frames(2);
        // The default state Hidden targets Holder itself, so that is the name to expect.
        Assert.True(log.Contains("'Holder' has no CanvasGroup"));
    }
}

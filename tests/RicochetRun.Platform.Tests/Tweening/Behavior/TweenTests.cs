/*
 * Checks tweening from the bare curve values up to the shortcuts that drive transforms, a camera
 * and a text label. Engines come from TestEngines and advance by exactly one fixed step of 0.02 s
 * per frame, so a tween of 0.2 s takes ten updates and its values can be worked out by hand. A
 * tween is tied to an owner, and several tests destroy, disable or deactivate the owner or the
 * target to see that the tween stops without completing. Holder serves as the owner and, in the
 * float tests, also carries the value that is moved.
 */
using System.Numerics;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Tweening;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tests.Tweening.Behavior;

public class TweenTests
{
    /// <summary>
    /// The expected values follow from the curve formulas: OutQuad at 0.1 is 1 - 0.9 * 0.9 = 0.19,
    /// and OutSine at a third is the sine of 30 degrees, 0.5. OutBack at 0.8 lies above 1 because
    /// that curve overshoots before it settles.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.1f, 0.19f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBack, 0.8f, 1.0465f)]
    public void Easing_GivesTheCurveValue(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void Easing_StartsAtZeroAndEndsAtOne_ForEveryCurve()
    {
        // Walks the enum itself, so a newly added curve is checked without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    private sealed class Holder : Behaviour
    {
        public float Value;
    }

    [Fact]
    public void FloatTween_IsOutQuadByDefault_StartsFromTheValueAtItsFirstUpdate_AndCallsBack()
    {
        var engine = TestEngines.Create();
        var holder = new SceneObject("Holder").AddComponent<Holder>();
        int updates = 0, completions = 0;
        var tween = Tweens.To(holder, () => holder.Value, v => holder.Value = v, 10f, 0.2f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completions++);
        holder.Value = 2f; // changed after the tween was made, before its first update

        engine.Steps(5); // half way
        // The tween runs from 2 to 10, and OutQuad half way is 1 - 0.5 * 0.5 = 0.75, which gives 2
        // + 6 = 8.
        Assert.Equal(2f + 8f * 0.75f, holder.Value, 4);
        Assert.Equal(5, updates);
        Assert.Equal(0, completions);

        // Only five of these ten steps are still needed. The surplus shows that a finished tween
        // gets no further updates and completes only once.
        engine.Steps(10);
        Assert.Equal(10f, holder.Value);
        Assert.Equal(10, updates);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, Tweens.Runner(engine).Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OwnerDestroyedOrDisabledMidTween_StopsItWithoutCompleting(bool destroy)
    {
        var engine = TestEngines.Create();
        var holder = new SceneObject("Holder").AddComponent<Holder>();
        int completions = 0;
        var tween = Tweens.To(holder, () => holder.Value, v => holder.Value = v, 10f, 0.2f)
            .SetEase(Ease.Linear)
            .OnComplete(() => completions++);
        // Four of ten linear steps towards 10 bring the value to 4.
        engine.Steps(4);
        Assert.Equal(4f, holder.Value, 3);

        if (destroy) engine.Destroy(holder.SceneObject);
        else holder.Enabled = false;
        engine.Steps(20);

        // A destroyed owner lives to the end of the next frame, so its tween gets that one more update.
        Assert.Equal(destroy ? 5f : 4f, holder.Value, 3);
        Assert.Equal(0, completions);
        // A stopped tween is neither active nor complete, so a caller can tell it from one that
        // reached its end.
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OwnerThatIsNotActiveAndEnabled_IsRefusedWithAWarning_AndTheValueNeverMoves(bool deactivated)
    {
        var sink = new MemoryLogSink();
        var engine = TestEngines.Create();
        engine.Log.AddSink(sink);
        var holder = new SceneObject("Holder").AddComponent<Holder>();
        if (deactivated) holder.SceneObject.SetActive(false);
        else holder.Enabled = false;

        var tween = Tweens.To(holder, () => holder.Value, v => holder.Value = v, 10f, 0.1f);
        // The tween would need five steps, so ten would have finished it if it had been started.
        engine.Steps(10);

        // A refused tween is still returned as an object, so chained calls work on it; starting a
        // routine on a disabled behaviour gives null instead.
        Assert.False(tween.IsActive);
        Assert.Equal(0f, holder.Value);
        Assert.Equal(0, Tweens.Runner(engine).Count);
        Assert.Contains(sink.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("Tween not started", StringComparison.Ordinal));
    }

    [Fact]
    public void TargetDestroyedMidTween_DiesSilently()
    {
        var sink = new MemoryLogSink();
        var engine = TestEngines.Create();
        engine.Log.AddSink(sink);
        // Owner and target are separate objects here, so the tween ends because of its target
        // while its owner lives on.
        var owner = new SceneObject("Owner").AddComponent<Holder>();
        var o = new SceneObject("Shrinking");
        var tween = o.Transform.TweenLocalScale(0f, 0.2f, owner);
        engine.Steps(3);

        engine.Destroy(o);
        engine.Steps(20);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.DoesNotContain(sink.Entries, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Shortcuts_ReachTheirTargets()
    {
        var engine = TestEngines.Create();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        // Under the parent at x 5 the child stands at world x 6. The tween below aims at world x
        // -1, which a tween of the local x would miss, ending at 4.
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var looker = new SceneObject("Looker");
        looker.Transform.Position = new Vector3(0, 0, 0);
        var owner = new SceneObject("Owner").AddComponent<Holder>();

        child.Transform.TweenPositionX(-1f, 0.2f, owner);
        child.Transform.TweenLocalScale(new Vector3(2, 3, 4), 0.2f, owner);
        camera.TweenFieldOfView(80f, 0.2f, owner);
        looker.Transform.TweenLookAt(new Vector3(10, 0, 0), 0.2f, owner);
        // One step more than the ten needed. The exact comparisons below rely on the last update
        // writing the end value itself.
        engine.Steps(11);

        Assert.Equal(new Vector3(-1, 2, 3), child.Transform.Position);
        Assert.Equal(new Vector3(2, 3, 4), child.Transform.LocalScale);
        Assert.Equal(80f, camera.FieldOfView);
        // The direction comes out of a computed rotation, so it is compared with a small
        // tolerance.
        Assert.True(Vector3.Distance(Vector3.UnitX, looker.Transform.Forward) < 1e-4f, $"forward {looker.Transform.Forward}");
    }

    [Fact]
    public void TextReveal_ShowsCharactersOverTheDuration_AndTagsTakeNoTime()
    {
        var engine = TestEngines.Create();
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.Text = "old";
        const string text = "<b>Good</b> <color=#ff0>job</color>"; // 8 visible characters
        // 0.16 s is eight steps for eight visible characters, so each step reveals one.
        label.TweenText(text, 0.16f, label.SceneObject.AddComponent<Holder>()).SetEase(Ease.Linear);

        engine.Steps(1);
        Assert.Equal("<b>G", label.Text); // one step in eight: one character, after the tag that opens it
        engine.Steps(3);
        Assert.Equal("<b>Good</b>", label.Text); // the closing tag shows with the character it follows
        engine.Steps(4);
        Assert.Equal(text, label.Text);
    }

    /// <summary>
    /// A tag costs nothing and is copied along with its neighbours, even when no character is
    /// visible yet. A lone "&lt;" that opens no tag counts as a character, so three characters of
    /// "a &lt; b" are the letter, the space and the sign.
    /// </summary>
    [Theory]
    [InlineData("plain", 3, "pla")]
    [InlineData("<b>bold</b> x", 4, "<b>bold</b>")]
    [InlineData("<b>bold</b> x", 2, "<b>bo")]
    [InlineData("<b>bold</b> x", 6, "<b>bold</b> x")]
    [InlineData("a < b", 3, "a <")]
    [InlineData("<color=#fff>hi</color>", 0, "<color=#fff>")]
    public void TextReveal_Prefix_CountsOnlyVisibleCharacters(string text, int visible, string expected) =>
        Assert.Equal(expected, RicochetRun.Platform.Tweening.Internal.TextReveal.Prefix(text, visible));
}

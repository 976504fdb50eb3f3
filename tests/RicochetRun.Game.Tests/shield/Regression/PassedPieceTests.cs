/*
 * Checks that a piece the runner has passed shrinks away with a single tween. The test first shows
 * that nothing happens while the piece is ahead, then moves the player just beyond it and watches
 * the engine's tween count.
 */
using RicochetRun.Platform.Tweening;

namespace RicochetRun.Game.Tests.Shield.Regression;

public class PassedPieceTests
{
    [Fact]
    public void APassedPiece_ShrinksToNothingInAQuarterSecond_WithOneTween_NotAFreshOneEveryFrame()
    {
        var s = ShieldScene.Build();
        var piece = s.Place(ShieldTemplates.CreateShieldPiece(s.Runner.ShieldScaleUp), new Vec3(3f, 0, 5f)).GetComponent<ShieldPiece>()!;
        var visual = piece.Transform.GetChild(0);
        var tweens = Tweens.Runner(s.Engine);
        s.Frames(5);
        Assert.Equal(Vec3.One, visual.LocalScale); // ahead of the runner: untouched
        Assert.Equal(0, tweens.Count);

        s.Player.Transform.Position = new Vec3(0, 0, 5.01f);
        int most = 0;
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            // The peak is kept because a finished tween leaves the count, and the end value would
            // hide extra ones.
            most = Math.Max(most, tweens.Count);
        }

        Assert.Equal(Vec3.Zero, visual.LocalScale);
        Assert.Equal(1, most);
        Assert.False(piece.IsCollected);
        Assert.True(piece.SceneObject); // a passed piece stays, shrunk, for the rest of the level
    }
}

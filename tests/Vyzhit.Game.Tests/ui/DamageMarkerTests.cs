using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.ui;

/// <summary>The blow marker points to where the blow came from, whichever way the player faces.</summary>
public class DamageMarkerTests
{
    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 0f, 1f)]      // facing +Z, struck from ahead: top of the screen
    [InlineData(0f, -3f, 0f, 90f, 1f, 0f)]    // from -X, which is the view's right: right edge
    [InlineData(0f, 0f, -3f, 180f, 0f, -1f)]  // from behind: bottom edge
    [InlineData(0f, 3f, 0f, -90f, -1f, 0f)]   // from +X, the view's left: left edge
    [InlineData(90f, 0f, 3f, -90f, -1f, 0f)]  // turned a quarter, the same blow from +Z comes from the left
    public void Marker_sits_on_the_edge_towards_the_striker(float yaw, float fromX, float fromZ, float bearing, float dirX, float dirY)
    {
        var f = new GameFixture();
        var player = f.Player();
        player.Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var hud = f.Object("Markers");
        var marker = f.Object("Blow0");
        marker.AddComponent<UiRect>();
        var markers = hud.AddComponent<damageMarkers>();
        markers.markers = [marker];
        f.Frames(1);

        damageMarkers.Blow(player.Transform, new Vector3(fromX, 0f, fromZ));
        // The side is the view's: the striker lies that way along the player's own right.
        Assert.Equal(MathF.Sign(dirX), MathF.Sign(Vector3.Dot(new Vector3(fromX, 0f, fromZ), player.Transform.Right)));

        Assert.Equal(bearing, markers.lastBearing, 2);
        Assert.True(marker.ActiveSelf);
        var at = Vector2.Normalize(marker.GetComponent<UiRect>()!.anchoredPosition / markers.radius);
        Assert.Equal(dirX, at.X, 2);
        Assert.Equal(dirY, at.Y, 2);
        f.Frames(80); // 1.33 s: faded out
        Assert.False(marker.ActiveSelf);
    }
}

using System.Numerics;
using Tallwind.Desktop;
using Tallwind.Platform;

namespace Tallwind.Tests.Desktop;

/// <summary>A click in a letterboxed window lands on the world point the player sees under it.</summary>
public class CameraViewTests
{
    [Theory]
    [InlineData(275f, 0f, -4.5f, 11f)]
    [InlineData(500f, 400f, 0f, 3f)]
    [InlineData(725f, 800f, 4.5f, -5f)]
    [InlineData(387.5f, 600f, -2.25f, -1f)]
    public void A_window_click_becomes_the_world_point_under_it(float windowX, float windowY, float worldX, float worldY)
    {
        // A 1000x800 window shows the 9:16 view as 450x800 pixels with bars at the sides.
        var view = ViewRect.Letterbox(1000, 800);
        var host = new HeadlessHost(screen: new ScreenInfo(view.w, view.h));
        var go = host.Engine.CreateObject("Main Camera");
        go.transform.position = new Vec3(0f, 3f, -10f);
        var camera = go.AddComponent(new Camera { orthographicSize = 8f });

        var pixel = view.ToGameView(new Vector2(windowX, windowY), out _);
        var world = camera.ScreenToWorldPoint(new Vec3(pixel.x, pixel.y, 0f));

        Assert.Equal(worldX, world.x, 4);
        Assert.Equal(worldY, world.y, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(pixel.x, back.x, 3);
        Assert.Equal(pixel.y, back.y, 3);
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(world.x, camera.ViewportToWorldPoint(viewport).x, 4);
    }
}

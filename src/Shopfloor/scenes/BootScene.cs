/*
 * Builds the scene in one pass: a camera, a canvas with its texts and loading bar, then the object
 * that starts the SDK. Build keeps no references, so what follows is up to the components it
 * attaches.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>The start-up scene: the game's name, a loading bar and the SDK start-up that hands over to the store.</summary>
internal static class BootScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = Palette.BootBackground;

        var canvas = SceneKit.Canvas("Canvas").transform;
        SceneKit.Image("Background", canvas, Palette.BootBackground).Rect().Stretch();
        SceneKit.Text("Title", canvas, "Shopfloor", 150f, Palette.TextLight, bold: true)
            .Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1000f, 180f));
        SceneKit.Text("Tagline", canvas, "Your grocery store opens soon", 48f, Palette.TextDim)
            .Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1000f, 70f));

        // A corner radius of 22 is half the 44 height, so the track's ends are round; the bar
        // repeats both numbers to match.
        var track = SceneKit.Image("LoadTrack", canvas, Palette.Track, cornerRadius: 22f);
        track.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(840f, 44f));
        var bar = SceneKit.Image("LoadBar", track.transform, Palette.Accent, cornerRadius: 22f);
        // Anchored to the track's left edge, starting at 120 of its 840 width.
        bar.Rect().Anchor(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 44f));
        bar.gameObject.AddComponent<LoadBar>();

        // Vorrel's Awake registers the ready callback that loads GameScenes.Main, then initializes
        // the SDK.
        new GameObject("Vorrel").AddComponent<Vorrel>();
    }
}

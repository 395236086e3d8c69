/*
 * Sets up a camera and a dark, sunless sky, then lays an opaque full-screen cover over them with
 * the title, tagline and spinner. Once the screen is in place, it adds the PreLoader object and
 * the advertising plug-ins' start-up to the same scene.
 */
using CamberCity.Game.Core;
using CamberCity.Platform.Objects;
using CamberCity.Platform.Rendering;
using CamberCity.Platform.UI;

namespace CamberCity.Content.Scenes;

/// <summary>The title card shown while the garage loads behind it.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        var env = scene.CreateObject("Environment").AddComponent<Platform.Rendering.Environment>();
        env.SkyTop = Color.FromHex("#141A2A");
        env.SkyHorizon = Color.FromHex("#3A2A28");
        env.ShowSun = false;
        env.Clouds = false;

        var canvas = UiKit.Canvas(scene, "BootCanvas");
        var cover = UiKit.FullScreen(canvas, "Cover");
        UiKit.Fill(cover, new Color(0.06f, 0.07f, 0.1f, 1f));
        var stripe = UiKit.Rect(cover, "Stripe", 0, -10, 1920, 6, Anchor.Center);
        // The anchors now span the cover from left to right, so the width of 0 set below adds
        // nothing to that span and the stripe meets both edges at any window width. Only its
        // height stays fixed, at 6.
        stripe.GetComponent<UIRect>()!.AnchorMin = new(0f, 0.5f);
        stripe.GetComponent<UIRect>()!.AnchorMax = new(1f, 0.5f);
        stripe.GetComponent<UIRect>()!.Size = new(0, 6);
        UiKit.Fill(stripe, Color.Accent);
        UiKit.Text(cover, "CAMBER CITY", 0, -120, 1400, 160, 128, Anchor.Center, bold: true, color: Color.White);
        UiKit.Text(cover, "tune it · drive it · own the streets", 0, 70, 1200, 60, 36, Anchor.Center, color: UiKit.DimText);
        UiKit.Spinner(cover, 0, 220);

        scene.CreateObject("PreLoader").AddComponent<PreLoader>();
        Ads.HouseAdCreatives.AddPluginsInit(scene);
    }
}

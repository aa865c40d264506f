/*
 * Build puts the whole scene together in one pass and hands back only the joystick, already wired
 * to its ring and knob. World objects come first, then a label standing in the world, then the HUD
 * on a screen canvas. The camera has to exist before the label, which copies its rotation.
 * Positions are fixed numbers that depend on one another, so moving one object may mean moving its
 * partner.
 */
using System.Numerics;
using Kestle;
using static Bank.Tests.Web.Support.TestScene;

namespace Bank.Tests.Web.Support;

/// <summary>
/// A small floor built in code with the test looks: a tilted camera, a floor, crates, people (one the player), a
/// zone, a world-space label, a money panel and a joystick over the lower half of the screen.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Shown in the HUD's Amount element; public so that a check can compare against the same text.
    /// </summary>
    public const string MoneyText = "250$";

    public static FloatingJoystick Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 13, -9);
        // With +Z as forward, a 55 degree tilt from height 13 meets the floor 13 / tan 55°, about
        // 9.1, ahead: z = 0.1, close to the world's origin.
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55f * MathF.PI / 180f);
        cameraObject.AddComponent<Camera>().FieldOfView = 45;

        Solid<MeshRenderer>("Floor", "Floor", Vector3.Zero).Transform.LocalScale = new Vector3(1.2f, 1, 1.6f);
        // Six crates in a row, from x = -4 to -4 + 5 * 1.6 = 4.
        for (var i = 0; i < 6; i++)
            Solid<MeshRenderer>("Crate " + i, "Crate", new Vector3(-4 + i * 1.6f, 0.5f, 5));
        var player = Solid<MeshRenderer>("Player", "Person", new Vector3(0, 0, -1));
        player.GameObject.Tag = "Player";
        for (var i = 0; i < 3; i++)
        {
            var client = Solid<MeshRenderer>("Client " + i, "Person", new Vector3(-3 + i * 1.2f, 0, 2));
            client.Color = new Color(0.7f, 0.5f, 0.8f);
            for (var k = 0; k < 3; k++)
            {
                // The position repeats the client's own x and z although the client is the parent,
                // so it is given in world space. The three items stack at heights 1.9, 2.15 and
                // 2.4.
                var item = Solid<MeshRenderer>("Item", "", new Vector3(-3 + i * 1.2f, 1.9f + k * 0.25f, 2), client.Transform);
                item.Transform.LocalScale = new Vector3(0.45f, 0.2f, 0.3f);
                item.Color = new Color(0.3f, 0.75f, 0.35f);
            }
        }
        var zone = new GameObject("Safe Zone");
        zone.Transform.Position = new Vector3(1.6f, 0, 0.8f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred on the zone, the box covers x 0.6 to 2.6 and z -0.2 to 1.8, so the player at (0,
        // 0, -1) starts outside it.
        box.Size = new Vector3(2, 1, 2);

        var label = new GameObject("Safe Label").AddComponent<Canvas>();
        label.RenderMode = CanvasRenderMode.WorldSpace;
        label.RectTransform.SizeDelta = new Vector2(2, 0.6f);
        label.RectTransform.Position = new Vector3(1.6f, 1.2f, 0.8f);
        // Taking the camera's tilt keeps the label parallel to the view, so its text is not
        // foreshortened.
        label.RectTransform.Rotation = cameraObject.Transform.Rotation;
        var back = Element("Back", label.Transform, Vector2.Zero, new Vector2(2, 0.6f)).GameObject.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.6f);
        var words = Element("Words", label.Transform, Vector2.Zero, new Vector2(2, 0.6f)).GameObject.AddComponent<Text>();
        words.Value = "Safe 12/40";
        // Sizes on this canvas are world units: 0.25 fits a label 0.6 high, where the HUD's text
        // uses 56.
        words.FontSize = 0.25f;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var hud = ScreenCanvas("HUD", scaled: true);
        var panel = Element("Money Panel", hud.Transform, new Vector2(0, 850), new Vector2(420, 110));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.18f, 0.9f);
        // The icon ends at x = -110 and the amount starts at -100, so they do not overlap.
        Element("Icon", panel, new Vector2(-150, 0), new Vector2(80, 80)).GameObject.AddComponent<Image>().Sprite = "icon_money";
        var money = Element("Amount", panel, new Vector2(40, 0), new Vector2(280, 90)).GameObject.AddComponent<Text>();
        money.Value = MoneyText;
        money.FontSize = 56;

        // Centred at -480 and 960 high, the area runs from y = -960 to 0, clear of the money
        // panel, which starts at 795.
        var area = Element("Joystick", hud.Transform, new Vector2(0, -480), new Vector2(1080, 960));
        // Nearly transparent, so the area does not hide the floor behind it.
        area.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        var joystick = area.GameObject.AddComponent<FloatingJoystick>();
        joystick.Background = Element("Ring", area, Vector2.Zero, new Vector2(260, 260));
        joystick.Background.GameObject.AddComponent<Image>().Sprite = "ring";
        // A child of the ring, so the knob's position is relative to it and zero is its centre.
        joystick.Handle = Element("Knob", joystick.Background, Vector2.Zero, new Vector2(110, 110));
        joystick.Handle.GameObject.AddComponent<Image>().Sprite = "knob";
        return joystick;
    }
}

/*
 * Follows one background image, shared by the screens, as screens open and change. The image is
 * handed to the UIManager while the scene is built, and the gameplay screen's background settings
 * are filled in after the start, before it opens.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.UI;

public sealed class ScreenBackgroundTests : GameTest
{
    [Fact]
    public void TheMainScreenSetsTheSharedBackgroundAndAStateWithoutOneLeavesIt()
    {
        Image background = null!;
        var scene = new TestScene
        {
            Extra = () =>
            {
                background = new GameObject("Background").AddComponent<Image>();
                EngineObject.FindFirstObjectByType<UIManager>()!.backgroundScreen = background;
            },
        };
        scene.State(EGamestate.Loading);
        scene.Screen(EGamestate.Loading).Screen(EGamestate.Gameplay);
        scene.Start(Engine);
        var gameplay = UIManager.GetUIScreen(EGamestate.Gameplay);
        gameplay.useBackground = true;
        gameplay.backgroundSprite = "vault";
        gameplay.backgroundColor = Color.Gray;
        Assert.False(background.GameObject.ActiveSelf);

        UIManager.OpenScreen(EGamestate.Gameplay);
        Assert.True(background.GameObject.ActiveSelf);
        Assert.Equal(("vault", Color.Gray), (background.Sprite, background.Color));

        // Common has no screen here. Opening it still closes the gameplay screen but leaves the
        // background untouched.
        UIManager.OpenScreen(EGamestate.Common);
        Assert.True(background.GameObject.ActiveSelf);
        Assert.False(gameplay.screen!.ActiveSelf);

        UIManager.ChangeBackground("street");
        // Changing the sprite without giving a colour resets the tint to white; the earlier gray
        // is not kept.
        Assert.Equal(("street", Color.White), (background.Sprite, background.Color));
    }
}

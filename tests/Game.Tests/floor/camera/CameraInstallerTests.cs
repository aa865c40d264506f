/*
 * Checks how the camera installer refits cameras when the screen's aspect ratio differs from the
 * reference. Each test sets the screen size first, builds cameras and an installer, and steps the
 * engine once so the installer does its work. Results are compared with the base value, with the
 * view's width worked out by trigonometry, or with the installer's own Refit.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.CameraRig;

public sealed class CameraInstallerTests : GameTest
{
    /// <summary>
    /// The value is the orthographic size or the vertical field of view in degrees, depending on
    /// the projection.
    /// </summary>
    private static Kestle.Camera NewCamera(string name, bool orthographic, float value)
    {
        var camera = new GameObject(name).AddComponent<Kestle.Camera>();
        camera.Orthographic = orthographic;
        if (orthographic)
            camera.OrthographicSize = value;
        else
            camera.FieldOfView = value;
        return camera;
    }

    private static CameraInstaller Installer(bool scale, params Kestle.Camera[] cameras)
    {
        var installerObject = new GameObject("Installers");
        // Inactive while the fields are set, so the installer wakes with its cameras and reference
        // resolution in place.
        installerObject.SetActive(false);
        var installer = installerObject.AddComponent<CameraInstaller>();
        installer.scaleFOV = scale;
        installer.targetResolution = new System.Numerics.Vector2(1080, 1920);
        installer.cameras = [.. cameras];
        installerObject.SetActive(true);
        return installer;
    }

    [Fact]
    public void AScreenOfTheReferenceAspectKeepsEveryCamerasBaseValue()
    {
        // 540 / 960 and the reference 1080 / 1920 are both 0.5625, so no refit is due for either
        // projection.
        Screen.SetSize(540, 960);
        var perspective = NewCamera("Perspective", false, 40);
        var orthographic = NewCamera("Orthographic", true, 12);
        Installer(true, perspective, orthographic);

        Engine.Step();

        Assert.Equal(40f, perspective.FieldOfView, 3);
        Assert.Equal(12f, orthographic.OrthographicSize, 3);
        Assert.Contains("Current screen size is 540x960. Aspect ratio is 0.5625", Log.Messages());
    }

    [Fact]
    public void ANarrowerScreenWidensTheViewSoItSeesAsWideAsTheReference()
    {
        Screen.SetSize(900, 1950);
        var perspective = NewCamera("Perspective", false, 40);
        Installer(true, perspective);

        Engine.Step();

        // Half the visible width at distance 1 is aspect times the tangent of half the vertical
        // angle: 0.5625 * tan(20°) is about 0.205. At the narrower 900 / 1950, about 0.46, the
        // angle must grow to roughly 48 degrees to see as wide.
        var referenceHalfWidth = 0.5625f * MathF.Tan(20f * MathF.PI / 180f);
        var screenHalfWidth = (900f / 1950f) * MathF.Tan(perspective.FieldOfView / 2f * MathF.PI / 180f);
        Assert.Equal(referenceHalfWidth, screenHalfWidth, 4);
        Assert.True(perspective.FieldOfView > 40f);
    }

    [Theory]
    [InlineData(0.6f, 0.7f)]
    [InlineData(0.7f, 0.6f)]
    public void TheReferenceAspectIsClampedIntoTheClampsEndsInEitherOrder(float first, float second)
    {
        Screen.SetSize(900, 1950);
        var perspective = NewCamera("Perspective", false, 40);
        var installerObject = new GameObject("Installers");
        installerObject.SetActive(false);
        var installer = installerObject.AddComponent<CameraInstaller>();
        installer.scaleFOV = true;
        installer.clampAspectRatio = true;
        // Both orders must give a reference of 0.6, so the smaller component has to serve as the
        // lower end whichever comes first. A plain Math.Clamp would throw for (0.7, 0.6).
        installer.screenRatioClamp = new System.Numerics.Vector2(first, second);
        installer.cameras = [perspective];
        installerObject.SetActive(true);

        Engine.Step();

        Assert.Equal(CameraInstaller.Refit(40, 0.6f, 900f / 1950f), perspective.FieldOfView, 4);
    }

    [Fact]
    public void WithResizeOffTheBaseValuesAreOnlyRecordedAndAddingACameraTwiceIsReported()
    {
        Screen.SetSize(900, 1950);
        var perspective = NewCamera("Perspective", false, 40);
        var installer = Installer(false, perspective);
        Engine.Step();

        // Asking for a resize here must change nothing: the camera is already known and the field
        // of view stays 40.
        installer.AddCamera(perspective, autoResize: true);

        Assert.Equal(40f, perspective.FieldOfView);
        Assert.Equal(40f, installer.BaseValues[perspective]);
        // The whole log is compared, so the order counts and the screen size line of a refit must
        // not appear.
        Assert.Equal(["Resize is disabled in Installer's settings", "Camera was already added"], Log.Messages());
    }
}

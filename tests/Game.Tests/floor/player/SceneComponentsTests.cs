/*
 * Tests three independent scene components on bare objects, without starting a floor. A billboard
 * announces itself through a static event and copies its camera's facing, a headbob swings the
 * pitch over time, and a character shows one random model. Each test sets up its objects, then
 * steps the engine or calls the component and reads the result from the transforms or renderers.
 */
using System.Numerics;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Player;

public sealed class SceneComponentsTests : GameTest
{
    [Fact]
    public void ABillboardAnnouncesItselfAtStartAndFacesItsCameraWhileTheCameraIsActive()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Rotation = EulerMath.ToQuaternion(new Vector3(50, 30, 0));
        var camera = cameraObject.AddComponent<Kestle.Camera>();
        var announced = new List<Billboard>();
        void Announce(Billboard label) => announced.Add(label);
        // The event is static and would keep this handler after the test, so the finally block
        // removes it even when an assertion fails.
        Billboard.OnBillboardCreated += Announce;
        try
        {
            var label = new GameObject("Label").AddComponent<Billboard>();
            Engine.Step();
            Assert.Equal([label], announced);

            label.SetCamera(camera);
            Engine.Step();
            Assert.True(Vector3.Distance(cameraObject.Transform.Forward, label.Transform.Forward) < 1e-4f);

            cameraObject.SetActive(false);
            // Identity differs from the camera's 50 and 30 degree turn, so it survives the step
            // only if the billboard stops following an inactive camera.
            label.Transform.Rotation = Quaternion.Identity;
            Engine.Step();
            Assert.Equal(Quaternion.Identity, label.Transform.Rotation);
        }
        finally
        {
            Billboard.OnBillboardCreated -= Announce;
        }
    }

    [Fact]
    public void AHeadbobSwingsThePitchAroundTheAnglesItHadAtCreation()
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.SetActive(false);
        // The angles are set before the component is added, because the swing is centred on the
        // ones it finds at creation.
        cameraObject.Transform.LocalEulerAngles = new Vector3(45, 10, 0);
        var bob = cameraObject.AddComponent<HeadbobComponent>();
        bob.amplitude = 2f;
        bob.speed = MathF.PI;
        cameraObject.SetActive(true);

        Engine.StepSeconds(0.5);

        var angles = cameraObject.Transform.LocalEulerAngles;
        // The phase follows the engine's total time, so the expected value uses that clock and not
        // the 0.5 seconds stepped. At exactly 0.5 it would be 45 + 2 * sin(pi / 2) = 47.
        Assert.Equal(45f + 2f * MathF.Sin(MathF.PI * Time.TimeSinceStart), angles.X, 2);
        Assert.Equal(10f, angles.Y, 3);
    }

    [Fact]
    public void ACharacterShowsOneRandomModelWithOneOfTheMaterials()
    {
        var client = new GameObject("Client");
        client.SetActive(false);
        var looks = client.AddComponent<CharacterComponent>();
        for (var i = 0; i < 3; i++)
        {
            var model = new GameObject($"Model {i}");
            model.Transform.SetParent(client.Transform);
            model.AddComponent<SkinnedMeshRenderer>();
            // Every model starts hidden, so the one found active must be the chosen one.
            model.SetActive(false);
            looks.characters.Add(model);
        }
        looks.materials = ["Red", "Blue"];
        client.SetActive(true);

        var chosen = looks.GetRandomCharacter();
        Assert.NotNull(chosen);
        Assert.Single(looks.characters, model => model.ActiveSelf);
        Assert.True(chosen.ActiveSelf);
        // The pick is random, so the checks accept any model and either material.
        Assert.Contains(chosen.GetComponent<SkinnedMeshRenderer>()!.MaterialName, looks.materials);
    }
}

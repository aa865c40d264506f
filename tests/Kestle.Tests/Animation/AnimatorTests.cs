/*
 * Checks the animator's typed parameters, its state and weight per layer, what Rebind resets, and
 * loading from content. The constructor runs before each test and gives it a fresh animator with
 * one parameter of each type and a default state on layer 0. Tests change values through the
 * setters and read them back; wrong use is looked for in the warning log.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Animation;

public class AnimatorTests : EngineTest
{
    private readonly Animator animator;

    public AnimatorTests()
    {
        animator = new GameObject("Model").AddComponent<Animator>();
        animator.AddParameter("IsMoving", AnimatorParameterType.Bool);
        animator.AddParameter("happyAnimation", AnimatorParameterType.Int);
        // 0.5 is the default that Rebind returns to and that a refused write leaves in place.
        animator.AddParameter("MoveSpeed", AnimatorParameterType.Float, 0.5f);
        animator.AddParameter("Sit", AnimatorParameterType.Trigger);
        animator.SetDefaultState("Breathing");
    }

    [Fact]
    public void ParametersKeepTheirValuesByNameAndType()
    {
        animator.SetBool("IsMoving", true);
        animator.SetInteger("happyAnimation", 1);
        animator.SetFloat("MoveSpeed", 0.8f);
        animator.SetTrigger("Sit");

        Assert.True(animator.GetBool("IsMoving"));
        Assert.Equal(1, animator.GetInteger("happyAnimation"));
        Assert.Equal(0.8f, animator.GetFloat("MoveSpeed"));
        Assert.True(animator.IsTriggerSet("Sit"));

        animator.ResetTrigger("Sit");
        Assert.False(animator.IsTriggerSet("Sit"));
    }

    /// <summary>
    /// Setting an unknown name does not create the parameter, and a Bool written to the Float
    /// MoveSpeed leaves it at 0.5. Each refused call logs one warning, in call order.
    /// </summary>
    [Fact]
    public void AnUnknownParameterOrOneUsedAsAnotherTypeWarnsAndChangesNothing()
    {
        animator.SetBool("IsFlying", true);
        animator.SetBool("MoveSpeed", true);

        Assert.False(animator.HasParameter("IsFlying"));
        Assert.Equal(0.5f, animator.GetFloat("MoveSpeed"));
        Assert.Equal(
            ["Parameter 'IsFlying' does not exist.", "Parameter 'MoveSpeed' is a Float, not a Bool."],
            Log.Messages(LogSeverity.Warning));
    }

    [Fact]
    public void StatesPlayPerLayerAndRebindRestoresDefaultsStatesAndWeights()
    {
        animator.Play("Carrying", 1);
        animator.SetLayerWeight(1, 0f);
        animator.SetFloat("MoveSpeed", 1f);
        animator.SetTrigger("Sit");
        animator.Speed = 2f;

        Assert.Equal("Breathing", animator.GetCurrentState(0));
        Assert.Equal("Carrying", animator.GetCurrentState(1));
        Assert.Equal(0f, animator.GetLayerWeight(1));

        // Layer 1 has no default state, so it falls back to an empty name, while layer 0 returns
        // to Breathing. The weight goes back to 1 and the trigger is cleared, but Speed is not
        // reset and stays 2.
        animator.Rebind();

        Assert.Equal("", animator.GetCurrentState(1));
        Assert.Equal("Breathing", animator.GetCurrentState(0));
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.Equal(0.5f, animator.GetFloat("MoveSpeed"));
        Assert.False(animator.IsTriggerSet("Sit"));
        Assert.Equal(2f, animator.Speed);
    }

    [Fact]
    public void ParametersAndDefaultStatesComeFromContentAndCopiesStartFromThem()
    {
        using var content = new TemporaryContent();
        // defaultStates is indexed by layer, so Breathing belongs to layer 1.
        content.Write("Templates/Worker.json", """
            {"kind":"template","root":{"name":"Worker","components":[{"type":"Animator","fields":{
              "parameters":[{"name":"IsCarrying","type":"Bool"},{"name":"MoveSpeed","type":"Float","defaultValue":0.25}],
              "defaultStates":["Idle","Breathing"],"speed":1.5}}]}}
            """);

        var worker = ContentLoader.Instantiate("Templates/Worker").GetComponent<Animator>()!;
        worker.SetBool("IsCarrying", true);
        // Copied after IsCarrying was set, to show that a copy starts from the defaults and not
        // from the current values.
        var copy = EngineObject.Instantiate(worker.GameObject).GetComponent<Animator>()!;

        Assert.True(worker.GetBool("IsCarrying"));
        Assert.False(copy.GetBool("IsCarrying"));
        Assert.Equal(0.25f, copy.GetFloat("MoveSpeed"));
        Assert.Equal("Breathing", copy.GetCurrentState(1));
        Assert.Equal(1.5f, copy.Speed);
    }
}

using Kestle;

/// <summary>
/// The game's floating joystick: the engine's joystick with the images of its ring collected once, so the input
/// system can fade it every frame, and the designer's animator and tutorial finger.
/// </summary>
public sealed class CustomJoystick : FloatingJoystick
{
    /// <summary>Every image under the first child, collected when the joystick starts.</summary>
    public List<Image> images = [];

    public Animator? animator;

    public GameObject? tutorialFingerObject;

    /// <summary>Sets every collected image to white with alpha <paramref name="alpha"/>.</summary>
    public new void SetAlpha(float alpha)
    {
        var colour = new Color(1f, 1f, 1f, alpha);
        for (var i = 0; i < images.Count; i++)
        {
            if (images[i])
                images[i].Color = colour;
        }
    }

    /// <summary>Lets go of the pointer: no input, the handle back in the centre, the ring hidden.</summary>
    public void ResetPointer() => ResetInput();

    protected override void Start()
    {
        base.Start();
        images.Clear();
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).GameObject.GetComponentsInChildren(images, includeInactive: true);
        // The ring shows until the first touch; the engine's joystick hides it when it starts.
        Background?.GameObject.SetActive(true);
    }
}

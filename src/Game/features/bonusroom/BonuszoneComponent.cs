using Kestle;

/// <summary>A trigger that closes its room's doors when anything enters it.</summary>
public class BonuszoneComponent : Behaviour
{
    public BonusroomComponent? mainRoom;

    protected override void OnTriggerEnter(Collider other)
    {
        if (mainRoom)
            mainRoom!.ToggleDoorsOpen(false);
    }
}

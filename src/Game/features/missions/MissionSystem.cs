using Brannoc;

/// <summary>
/// The fixed list of missions with the mini panel that shows the current one. Reached through
/// <c>Bootstrap.GetSystem&lt;MissionSystem&gt;()</c>.
/// </summary>
/// <remarks>Not built yet: the panel calls do nothing.</remarks>
public class MissionSystem : GameSystem
{
    /// <summary>Shows the mini panel for the current mission, or hides it when none is available.</summary>
    public virtual void CheckMissionOnStart()
    {
    }

    /// <summary>Slides the mini panel on screen.</summary>
    public virtual void ShowMiniPanel()
    {
    }

    /// <summary>Slides the mini panel off screen.</summary>
    public virtual void HideMiniPanel()
    {
    }
}

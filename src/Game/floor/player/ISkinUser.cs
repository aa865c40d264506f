/// <summary>A part of the player that re-reads its look (animator, model) after the skin changes.</summary>
public interface ISkinUser
{
    /// <summary>Called on the main thread after a new skin model was put in place.</summary>
    void OnSkinUpdated();
}

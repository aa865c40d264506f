/// <summary>Marks an item the bonus room's collector takes (<see cref="GrabComponent.OnBonusItemTake"/>).</summary>
public interface IBonusItem;

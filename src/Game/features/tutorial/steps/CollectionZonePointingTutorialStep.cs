/*
 * Completes on the first dispatch event after it begins: OnBegin attaches the cached handler to
 * the collection system, and OnComplete detaches it on completion or a jump.
 */
using Brannoc;

/// <summary>Points at the collection zone until collectors are sent out.</summary>
public class CollectionZonePointingTutorialStep : TutorialStep
{
    public const string Marker = "Collection Zone";

    /// <summary>
    /// Null before OnBegin and again after OnComplete, so a repeated removal does nothing and a
    /// rerun looks the system up afresh.
    /// </summary>
    private CollectionSystem? collection;

    protected override void OnBegin()
    {
        tutorialSystem.PointAt(Marker);
        collection = Bootstrap.GetSystem<CollectionSystem>();
        collection.OnCollectorsDispatched += CompleteHandler;
    }

    protected override void OnComplete()
    {
        if (collection is not null)
            collection.OnCollectorsDispatched -= CompleteHandler;
        collection = null;
    }
}

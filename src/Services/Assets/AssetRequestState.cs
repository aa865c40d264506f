/*
 * Names the phases of an asset request, which AssetRequest cancels only while Downloading.
 */
namespace Tavrin.Assets;

public enum AssetRequestState
{
    Idle = 0,
    Downloading = 1,
    Loading = 2,
}

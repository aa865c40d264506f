/*
 * Gives rewarded ads their own settings object, with the base defaults unchanged.
 */
namespace Tavrin.CrossPromo;

public sealed class RewardedConfiguration : AdUnitConfiguration;

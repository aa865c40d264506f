/*
 * Keeps the inherited defaults: placement "default", one ad downloaded in advance.
 */
namespace Tavrin.CrossPromo;

public sealed class InterstitialConfiguration : AdUnitConfiguration;

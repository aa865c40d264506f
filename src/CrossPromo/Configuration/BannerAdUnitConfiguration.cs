/*
 * Adds nothing to the inherited settings, so banners fetch one creative ahead.
 */
namespace Tavrin.CrossPromo;

public sealed class BannerAdUnitConfiguration : AdUnitConfiguration;

namespace Device.Plugins.Billing;

/// <summary>A product's price as the store shows it on this device: the formatted text, amount and currency.</summary>
public readonly record struct LocalPrice(string Text, decimal Amount, string CurrencyCode);

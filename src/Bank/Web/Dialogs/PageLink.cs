namespace Bank.Web.Dialogs;

/// <summary>A link a dialog shows (terms of service, a privacy policy); the page opens it in a new tab.</summary>
public sealed record PageLink(string Label, string Url);

namespace Bank.Web.Server;

/// <summary>One file of the page: its content type, bytes and entity tag.</summary>
internal sealed record PageFile(string ContentType, byte[] Content, string ETag);

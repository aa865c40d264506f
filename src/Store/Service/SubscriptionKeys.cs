using System.Security.Cryptography;
using System.Text;

namespace Tavrin.InAppPurchases;

/// <summary>The preference keys of stored subscriptions: SHA-1 hashes, so store product ids do not show in the preferences.</summary>
public static class SubscriptionKeys
{
    /// <summary>Template of a stored subscription's key before hashing, {0} the store product id.</summary>
    public const string EntryTemplate = "VMSUB_{0}";

    /// <summary>Key of the index of stored subscriptions.</summary>
    public const string IndexKey = "VMSUBS";

    /// <summary>SHA-1 of the text's UTF-8 bytes as 40 upper-case hexadecimal digits.</summary>
    public static string Sha1Sum(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>The key of one stored subscription: the hash of "VMSUB_" and its store product id.</summary>
    public static string EntryKey(string storeProductId) => Sha1Sum(string.Format(System.Globalization.CultureInfo.InvariantCulture, EntryTemplate, storeProductId));
}

/*
 * Tells image from text interface records in one byte; zero, the default value, names neither.
 */
namespace Bank.Web.Protocol;

internal enum InterfaceRecordKind : byte
{
    Image = 1,
    Text = 2,
}

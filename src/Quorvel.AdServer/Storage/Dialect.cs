/*
 * Names the two databases whose SQL spelling and locking differ here.
 */
namespace Quorvel.AdServer.Storage;

public enum Dialect
{
    Sqlite,
    Postgres,
}

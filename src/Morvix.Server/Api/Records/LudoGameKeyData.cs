/*
 * Wraps one key string so it travels as a named field.
 */
namespace Morvix.Server.Api.Records;

public sealed record LudoGameKeyData(string Key);

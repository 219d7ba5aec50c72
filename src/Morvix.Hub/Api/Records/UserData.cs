/*
 * Holds a player's data with a 32-bit Balance; larger JSON numbers fail to convert.
 */
namespace Morvix.Hub.Api.Records;

public sealed class UserData
{
    public string? UserID { get; set; }
    public string? Name { get; set; }
    public string? Avatar { get; set; }
    public int Balance { get; set; }
}

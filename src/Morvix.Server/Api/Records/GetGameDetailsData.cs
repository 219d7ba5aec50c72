/*
 * Holds the game settings as mutable properties, with Copy giving a caller a separate instance to
 * change.
 */
namespace Morvix.Server.Api.Records;

/// <summary>The game settings, bound from the "Game" section and sent as they are.</summary>
public sealed class GetGameDetailsData
{
    public const string Section = "Game";

    /// <summary>
    /// A shallow copy is enough because the properties are ints, a bool and immutable strings:
    /// setting DollarSaleRate on the copy leaves the source unchanged. A property of a mutable
    /// reference type would be shared by both.
    /// </summary>
    public GetGameDetailsData Copy() => (GetGameDetailsData)MemberwiseClone();

    public int DollarSaleRate { get; set; }
    public int DollarBuyRate { get; set; }
    public bool DebugMode { get; set; }
    public string Version { get; set; } = "";
    public string UpdateURL { get; set; } = "";
    public string MathFolderName { get; set; } = "";
    public string MathFileNames { get; set; } = "";
    public string MathGameURl { get; set; } = "";
    public string LudoFolderName { get; set; } = "";
    public string LudoFileNames { get; set; } = "";
    public string LudoGameURL { get; set; } = "";
    public string LudoTokenSubsID { get; set; } = "";
    public string LudoCoinSubsID { get; set; } = "";
    public int MinimumLudoGameCoinCost { get; set; }
    public int MinimumLudoGameTokenCost { get; set; }
}

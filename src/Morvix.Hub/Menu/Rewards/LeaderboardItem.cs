using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>One player of the leaderboard: rank (a number or, for the first three, a picture), avatar, name and score.</summary>
public sealed class LeaderboardItem : Behaviour
{
    public Label rankText = null!;
    public Label nameText = null!;
    public Label scoreText = null!;
    public Image avatarImage = null!;
    public Image RankImage = null!;
    public SceneObject RankTextObject = null!;
    public SceneObject RankImageObject = null!;
}

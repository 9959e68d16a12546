using System.Globalization;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.GameTypes;

// Team deathmatch: red against blue. A kill by one team's player adds a point to that team's
// score in the room, and the match ends by time or when a team reaches the score limit.
public sealed class TDM : GameTypeBehaviour
{
    public const string RedWins = "Red team wins!";
    public const string BlueWins = "Blue team wins!";

    private bool _scoreEndSent;
    private int _shownRed = -1;
    private int _shownBlue = -1;

    // Between "ShowSpawnMenu" and "GameTypeEndGame", as the team listeners belong.
    protected override void RegisterExtraListeners()
    {
        EventManager.StartListening("AddRedTeamScore", AddRedTeamScore);
        EventManager.StartListening("AddBlueTeamScore", AddBlueTeamScore);
    }

    protected override void RemoveExtraListeners()
    {
        EventManager.StopListening("AddRedTeamScore", AddRedTeamScore);
        EventManager.StopListening("AddBlueTeamScore", AddBlueTeamScore);
    }

    protected override void StartGameLogic()
    {
        InGameUI.instance?.LevelFadeIn();
        Manager.Teambased = true;
        _scoreEndSent = false;
        _shownRed = _shownBlue = -1;
        base.StartGameLogic();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateTeamScore();
    }

    // The shown scores follow the room every frame; the texts are rewritten only when a score changes.
    public void UpdateTeamScore()
    {
        var ui = InGameUI.instance;
        if (ui is null) return;
        int red = Team.red.GetTeamScore();
        int blue = Team.blue.GetTeamScore();
        if (red == _shownRed && blue == _shownBlue) return;
        Log.Info($"Team scores: red {red}, blue {blue}");
        if (red != _shownRed && ui.RedTeamScoreText is { } redText)
        {
            redText.Text = red.ToString(CultureInfo.InvariantCulture);
            _shownRed = red;
        }
        if (blue != _shownBlue && ui.BlueTeamScoreText is { } blueText)
        {
            blueText.Text = blue.ToString(CultureInfo.InvariantCulture);
            _shownBlue = blue;
        }
    }

    protected override void OnPlayerSpawn()
    {
        base.OnPlayerSpawn();
        Manager.HasTeam = true;
        Log.Info($"Spawned in team {Manager.CurrentTeam}");
    }

    private void AddRedTeamScore() => Team.red.AddTeamScore(1, ScoreLimitCheck);

    private void AddBlueTeamScore() => Team.blue.AddTeamScore(1, ScoreLimitCheck);

    // Runs with the value the room service confirmed for the team that scored. The service orders
    // the adds, so exactly one of them takes a team from below the limit to the limit or past it:
    // that peer alone ends the match. Red is looked at first, then blue.
    private void ScoreLimitCheck(PropertyAddResult result)
    {
        if (!Enabled || !result.Applied || EndScreenShown || _scoreEndSent) return;
        float limit = Manager.GameScoreLimit;
        bool reached = result.Value >= limit && result.Previous < limit;
        if (result.Key == TeamProps.TeamRedScoreProp && reached) SendScoreEnd(RedWins);
        if (result.Key == TeamProps.TeamBlueScoreProp && reached) SendScoreEnd(BlueWins);
    }

    private void SendScoreEnd(string reason)
    {
        if (_scoreEndSent) return;
        _scoreEndSent = true;
        Log.Info($"Score limit {Manager.GameScoreLimit} reached: {reason}");
        Manager.GameManagerNetView?.Call("EndGame", CallTarget.AllBuffered, reason);
    }

    protected override void BeforeLoadNextMap()
    {
        Team.red.SetTeamScore(0);
        Team.blue.SetTeamScore(0);
    }
}

using System.Numerics;
using PrimalArena.Analytics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Match;

/// <summary>
/// The match manager of a scene, on the object "GameManager": places and starts the creatures,
/// shrinks the zone, counts survivors, records places, ends the match and books the gold.
/// In the menu and merge scenes (<see cref="menu"/> set) it only holds the skin list.
/// </summary>
public partial class GameManager : Component
{
    public bool menu;
    public GameObject? Player;
    public ObjectTemplate? CharacterTemplate;
    public int gold;
    public List<ObjectTemplate> skins = new();
    public float gameZone;
    public List<GameObject?> Enemys = new();
    public List<string> LeaderString = new();
    public int leaderNum;
    public int playerNum;
    public List<ObjectTemplate> Effects = new();
    public ObjectTemplate? GameFinish;
    public GameObject? GameZone;
    public List<string> selectedName = new();
    public bool nicklistsetted;
    public int totalPlayers;
    public float totalPlDelay;
    public Text? t_totalHerb;
    public Text? t_totalPredator;
    public InfoText? infoText;
    public GameObject? Canvas;
    public bool gameFinished;
    public Metrica? metrica;
    public bool ShowLevelSkills;
}

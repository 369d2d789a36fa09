using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Skills;

/// <summary>The skill catalogue of a match scene, on the object "SkillManager".</summary>
public partial class SkillManager : Component
{
    public ObjectTemplate? SelectSkills;
    public string[] skillDescription = Array.Empty<string>();
    public ObjectTemplate[] skillTemplates = Array.Empty<ObjectTemplate>();
#pragma warning disable CS0169 // read by the draw and the choice panel
    int skmax;
    GameObject? canvas;
    InfoText? infoText;
#pragma warning restore CS0169

    // The catalogue's operations land with the skill work; the match only calls them while
    // ShowLevelSkills is on.
    public void ShowSkills() => throw new NotImplementedException("skill choice panel");
    public System.Numerics.Vector3 SkillRandom(GameObject g) => throw new NotImplementedException("skill draw");
    public void ApplySkill(int skillnum, GameObject g) => throw new NotImplementedException("skill effects");
}

using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>Shows the sub-heroes that take part in a dash, one after another.</summary>
public class SubHeroesDirectionSystem : Component
{
    public static SubHeroesDirectionSystem instance;

    public void AddHero(int heroId) { }
    public void AddHeroWithStart(int heroId) { }
    public void StartDirecttion() { }
}

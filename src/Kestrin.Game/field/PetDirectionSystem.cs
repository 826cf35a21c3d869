using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>Shows the pets whose effect takes part in a dash.</summary>
public class PetDirectionSystem : Component
{
    public static PetDirectionSystem instance;

    public void AddPet(int petId) { }
    public void AddPetWithStart(int petId) { }
    public void StartDirecttion() { }
}

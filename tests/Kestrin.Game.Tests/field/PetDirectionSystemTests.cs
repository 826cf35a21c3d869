/*
 * Plays the pet display of PetDirectionSystem on the PetCanvas and measures it in frames, 60 to a
 * second. AddPetWithStart puts a picture and a text on the canvas at once; stepping the host then
 * makes them grow, lets the sequence run on and fades the text. xUnit creates the class anew for
 * each test, so every test gets its own scene, already one frame old.
 */
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;

namespace Kestrin.Game.Tests.Field;

public sealed class PetDirectionSystemTests : IDisposable
{
    private readonly FieldAmbienceBuilderScene _scene = new();

    public PetDirectionSystemTests() => _scene.Host.Step();

    public void Dispose() => _scene.Dispose();

    private PetDirectionSystem System => PetDirectionSystem.instance;

    /// <summary>
    /// Inactive children are left out, so only what the player can see is counted.
    /// </summary>
    private List<T> OnCanvas<T>() where T : class =>
        _scene.Find("PetCanvas").transform.Children.Where(c => c.gameObject.activeSelf)
            .Select(c => c.gameObject.GetComponent<T>()).Where(c => c != null).ToList();

    [Fact]
    public void A_pet_grows_in_the_middle_of_the_screen_with_its_effect_above_it()
    {
        System.AddPetWithStart(5);
        var bone = Assert.Single(OnCanvas<SubHeroBoneScript>());
        var text = Assert.Single(OnCanvas<PetBuffTextScript>());
        Assert.Equal("Pets/5", bone.image.sprite.name);
        Assert.Equal(new Vector3(540, System.displayYPosition, 0), bone.transform.Position);
        Assert.Equal(new Vector3(540, System.displayYPosition + 200, 0), text.transform.Position);
        // Nothing has been stepped since the call, so the picture is in place but still at scale
        // zero; 30 frames later it has full size.
        Assert.Equal(Vector3.Zero, bone.transform.LocalScale);
        Assert.Equal("PetBuffText5", text.GetComponent<Localize>().Term);

        _scene.Host.Step(30);
        Assert.Equal(1f, bone.transform.LocalScale.X, 3);
        Assert.Equal(1f, text.transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_pets_of_one_damage_computation_are_shown_in_one_sequence()
    {
        // The three calls come without a frame between them, so the later pets join while the
        // first is showing. A count of 3 and an empty queue show that none was dropped.
        System.AddPetWithStart(5);
        System.AddPetWithStart(11);
        System.AddPetWithStart(13);
        _scene.Host.StepUntil(() => !System.IsShowing, "the pets have been shown", 200);
        Assert.Equal(3, System.petDisplayCount);
        Assert.Empty(System.petQueue);
    }

    [Fact]
    public void A_pet_text_waits_its_half_second_in_game_time()
    {
        _scene.Runtime.Time.timeScale = 0.5f;
        System.AddPetWithStart(4);
        var text = Assert.Single(OnCanvas<PetBuffTextScript>()).GetComponent<Text>();
        _scene.Host.Step(60); // one real second is half a second of game time
        // Sixty frames at half speed make exactly 0.5 seconds of game time, so the text is still
        // opaque. The next frame takes the first of 30 fade steps, which leaves 29/30.
        Assert.Equal(1f, text.color.a);
        _scene.Host.Step();
        Assert.Equal(29f / 30f, text.color.a, 4);
    }
}

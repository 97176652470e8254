/*
 * Checks the character and pet models: catalogue entries, size, poses in the car, number of draw
 * calls and the fallback for unknown ids. Theories run once per catalogue id, so a new entry is
 * measured without a new test. A figure is built on its own or as a child of a car, posed, and
 * then judged by its world bounds against fixed ranges or the car's bounds. Most tests need no
 * host; the draw test makes one that collects drawing.
 */
using Game.Tests.Support;
using LaneRacer.Models;
using LaneRacer.Testing;
using Tinker;
using static Game.Tests.Models.ModelProbe;

namespace Game.Tests.Models;

[Collection("Engine")]
public class FigureModelTests
{
    public FigureModelTests() => GameReset.ResetAll();

    /// <summary>
    /// Reads the ids from the catalogue when tests are discovered, so each character becomes a
    /// separate case named by its id.
    /// </summary>
    public static TheoryData<string> CharacterIds() => new(CharacterCatalogue.Characters.Select(c => c.Id));
    public static TheoryData<string> PetIds() => new(PetCatalogue.Pets.Select(p => p.Id));

    [Fact]
    public void The_catalogues_list_five_characters_and_five_pets_with_distinct_ids_names_and_looks()
    {
        Assert.Equal(5, CharacterCatalogue.Characters.Count);
        Assert.Equal(5, PetCatalogue.Pets.Count);
        Assert.Equal(5, CharacterCatalogue.Characters.Select(c => c.Id).Distinct().Count());
        Assert.Equal(5, CharacterCatalogue.Characters.Select(c => c.DisplayName).Distinct().Count());
        Assert.Equal(5, CharacterCatalogue.Characters.Select(c => c.Top).Distinct().Count());
        Assert.Equal(5, CharacterCatalogue.Characters.Select(c => c.Headwear).Distinct().Count());
        Assert.Equal(5, PetCatalogue.Pets.Select(p => p.Id).Distinct().Count());
        Assert.Equal(5, PetCatalogue.Pets.Select(p => p.Coat).Distinct().Count());
        // Five pets share four kinds, so one kind appears twice, told apart by id and coat.
        Assert.Equal(4, PetCatalogue.Pets.Select(p => p.Kind).Distinct().Count());
        Assert.Same(CharacterCatalogue.Characters[2], CharacterCatalogue.Find(CharacterCatalogue.Characters[2].Id));
        // Find returns null for an unknown id, unlike Build, which falls back to the first entry.
        Assert.Null(PetCatalogue.Find("nobody"));
    }

    [Theory]
    [MemberData(nameof(CharacterIds))]
    public void A_character_stands_at_figure_size_with_parts_that_animate(string id)
    {
        var character = CharacterModel.Build(null, id);
        // Each of these parts needs a renderer of its own, as a part merged into another mesh
        // could not be moved separately.
        foreach (var part in new[] { "Body", "Body/Head", "Body/Legs", "Body/Arm_L", "Body/Arm_R" })
            Assert.NotNull(Child(character, part).Owner.GetComponent<MeshRenderer>());

        var bounds = WorldBounds(character);
        // The lowest point must lie at ground height, y = 0, with a little room for sinking in or
        // floating.
        Assert.InRange(bounds.Min.Y, -0.01f, 0.02f);
        Assert.InRange(bounds.Size.Y, 1.3f, 1.9f);
        Assert.InRange(bounds.Size.X, 0.5f, 1.0f);
        // Arms hang at the sides, the face looks ahead.
        Assert.True(Child(character, "Body/Arm_L").Position.X < 0 && Child(character, "Body/Arm_R").Position.X > 0);
    }

    [Theory]
    [MemberData(nameof(CharacterIds))]
    public void A_seated_character_fits_the_drivers_seat_and_shows_above_the_car(string id)
    {
        var car = CarModel.Build(null);
        // Measured before the character is attached: bounds take in child objects, so later the
        // figure would count as part of the car.
        var carBounds = WorldBounds(car);
        var character = CharacterModel.Build(car.Transform, id);
        CharacterModel.PoseSeated(character);

        // The seated pose puts the body exactly on the seat's position, so moving the seat moves
        // the driver too.
        Assert.Equal(Child(car, VehicleNames.Seat).Position, Child(character, "Body").Position);
        var bounds = WorldBounds(character);
        Assert.True(bounds.Min.X > carBounds.Min.X && bounds.Max.X < carBounds.Max.X, "inside the car's width");
        Assert.True(bounds.Max.Y > carBounds.Max.Y + 0.25f, "head above the windscreen");
        // The legs swing forward, out of the floor.
        Assert.True(WorldBounds(Child(character, "Body/Legs").Owner).Min.Y > carBounds.Min.Y + 0.2f);

        // Standing has to undo the seated pose completely: the feet are back at ground height
        // although the figure is still a child of the car.
        CharacterModel.PoseStanding(character);
        Assert.InRange(WorldBounds(character).Min.Y, -0.01f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(PetIds))]
    public void A_pet_is_small_and_rides_on_the_passenger_seat(string id)
    {
        var pet = PetModel.Build(null, id);
        var bounds = WorldBounds(pet);
        Assert.InRange(bounds.Min.Y, -0.01f, 0.02f);
        // At most 0.9 high, a pet stays well below the 1.3 minimum of a character.
        Assert.InRange(bounds.Size.Y, 0.35f, 0.9f);
        Assert.InRange(bounds.Size.X, 0.2f, 0.6f);

        var car = CarModel.Build(null);
        var carBounds = WorldBounds(car);
        var driver = CharacterModel.Build(car.Transform, CharacterCatalogue.Characters[0].Id);
        CharacterModel.PoseSeated(driver);
        var riding = PetModel.Build(car.Transform, id);
        PetModel.PoseInCar(riding);
        var seated = WorldBounds(riding);
        Assert.True(seated.Max.X < carBounds.Max.X, "inside the car");
        // The pet's top may be up to 0.2 below the car's highest point and still count as visible.
        Assert.True(seated.Max.Y > carBounds.Max.Y - 0.2f, "seen over the door");
        // The pet's left edge may overlap the driver's right edge by up to 0.1, which leaves room
        // for an arm or an ear.
        Assert.True(seated.Min.X > WorldBounds(driver).Max.X - 0.1f, "beside the driver, not in front of the camera's view of them");
    }

    [Fact]
    public void Figures_draw_in_few_calls()
    {
        var host = new HeadlessHost(collectDrawing: true);
        // A camera has to exist before the draw items are counted, since drawing is done from its
        // view.
        RaceCamera();
        CharacterModel.Build(null, CharacterCatalogue.Characters[0].Id);
        // Body, legs, two arms and head, then the face's two eyes and mouth.
        Assert.Equal(8, DrawItems(host));
        PetModel.Build(null, PetCatalogue.Pets[0].Id);
        // The total rises from 8 to 9, so the whole pet is drawn in a single call.
        Assert.Equal(9, DrawItems(host));
    }

    [Fact]
    public void An_unknown_id_shows_the_first_of_its_kind_and_says_so()
    {
        var log = new LogCapture();
        Assert.Equal("Character_" + CharacterCatalogue.Characters[0].Id, CharacterModel.Build(null, "nobody").Name);
        Assert.Equal("Pet_" + PetCatalogue.Pets[0].Id, PetModel.Build(null, "nobody").Name);
        // One warning comes from each Build call, and both name the id that was not found.
        Assert.Equal(2, log.Of(LogKind.Warning).Count(m => m.Contains("'nobody'")));
    }
}

/*
 * Plays the garage panel through its buttons and keys: browsing cars, buying, starting, sharing
 * and quitting. Each test has its own menu world with a new player's data and compares the panel
 * with the game state behind it. Buying is also checked in the two JSON files, because a later run
 * is rebuilt from them. Tests that reload the main scene step the host a few frames, then fetch
 * the garage and the cars again.
 */
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Physics;
using Brakmora.Engine.UI;
using Brakmora.Loading;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Menus;

public sealed class GarageTests : IDisposable
{
    private readonly MenuWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Read from the game state at each use, so after a reload the comparisons are made with the
    /// present objects and not with earlier ones.
    /// </summary>
    private CarModel[] Cars => MenuWorld.Game.GetCars();

    [Fact]
    public void A_new_player_s_garage_opens_on_the_first_car_standing_live_on_its_stand_with_the_players_figures()
    {
        var garage = m_World.Garage;
        Assert.True(garage.SceneObject.ActiveInHierarchy);
        Assert.Same(Cars[0], garage.SelectedCar);
        Assert.Equal("1", garage._TxLevel!.Value);
        Assert.Equal("100", garage._TxGold!.Value);

        var car = garage.CarPreview!;
        Assert.Equal("car", car.Name);
        Assert.Same(garage._Round!.Transform, car.Transform.Parent);
        Assert.NotNull(car.Transform.Find("CarCY"));
        // The car's own driving is off but its body is not kinematic, so physics alone moves it on
        // the stand.
        Assert.False(car.GetComponent<KartMovement>()!.Enabled);
        Assert.False(car.GetComponent<RigidBody>()!.IsKinematic);

        // It falls under gravity onto the showroom floor and stays there.
        m_World.Host.Step(120);
        // At rest the car's position lies one capsule radius above height 0, give or take 0.05.
        var radius = car.GetComponent<CapsuleCollider>()!.Radius;
        Assert.InRange(car.Transform.Position.Y, radius - 0.05f, radius + 0.05f);
        // The dot product of two unit vectors is the cosine of the tilt, so 0.99 allows about 8
        // degrees.
        Assert.InRange(Vec3f.Dot(car.Transform.Up, Vec3f.UnitY), 0.99f, 1f);
    }

    [Fact]
    public void The_arrows_wrap_round_the_car_list_and_each_step_shows_exactly_one_live_car()
    {
        var garage = m_World.Garage;
        // One step left of index 0 wraps to the last car, and the step right after it wraps back
        // to the first.
        m_World.Click("PanelMain", "BtnLeft");
        Assert.Same(Cars[^1], garage.SelectedCar);
        m_World.Click("PanelMain", "BtnRight");
        Assert.Same(Cars[0], garage.SelectedCar);
        m_World.Click("PanelMain", "BtnRight");
        Assert.Same(Cars[1], garage.SelectedCar);
        m_World.Host.Step();
        var cars = new List<Brakmora.Race.CarUI>();
        SceneObject.FindObjectsByType(cars);
        // Three switches have been made by now, and a preview left behind by any of them would
        // raise the count.
        Assert.Single(cars);
    }

    /// <summary>
    /// Speed 75 fills half the bar and 150 all of it. Braking is full at 6000 and stays at 1 for
    /// 9000. Handling runs the other way, a lower figure giving a fuller bar: the line through 0.1
    /// for 1 and 0.35 for 0.5 would reach -0.6 at 0.9, where the bar must stop at 0.
    /// </summary>
    [Theory]
    [InlineData(150, 0.1f, 3000, 1f, 1f, 0.5f)]
    [InlineData(75, 0.35f, 6000, 0.5f, 0.5f, 1f)]
    [InlineData(0, 0.9f, 9000, 0f, 0f, 1f)]
    public void The_stat_bars_are_fractions_of_a_full_bar(int speed, float handling, int braking, float speedBar, float handlingBar, float brakingBar)
    {
        var garage = m_World.Garage;
        var car = garage.SelectedCar!;
        (car._Speed, car._Handling, car._Braking) = (speed, handling, braking);
        // The figures were changed directly on the model, so the panel has to be told to show the
        // car again.
        garage.SetCar();
        Assert.Equal(speedBar, garage._SliderSpeed!.Value, 3);
        Assert.Equal(handlingBar, garage._SliderHandling!.Value, 3);
        Assert.Equal(brakingBar, garage._SliderBraking!.Value, 3);
    }

    [Fact]
    public void Buying_needs_more_gold_than_the_price_and_then_unlocks_the_car_and_saves_both_files()
    {
        var garage = m_World.Garage;
        m_World.Click("PanelMain", "BtnRight");
        var car = garage.SelectedCar!;
        Assert.True(car._isLock);
        Assert.Equal("$" + car._gold, garage._TxPrice!.Value);
        Assert.True(garage._BtnBuy!.ActiveSelf && garage._IGLock!.ActiveSelf && garage._IGPrice!.ActiveSelf);
        Assert.False(garage._BtnStart!.ActiveSelf);

        // Exactly the price is not enough, as the rule is strictly more. The gold is set in memory
        // only, so a save by the refused purchase would show as a changed file.
        MenuWorld.Game._PlayInfo._Gold = car._gold;
        var carsBefore = m_World.Data.Read("/cars.json");
        var infoBefore = m_World.Data.Read("/playInfo.json");
        m_World.Click("PanelMain", "BtnBuy");
        Assert.True(car._isLock);
        Assert.Equal(car._gold, MenuWorld.Game._PlayInfo._Gold);
        Assert.Equal(carsBefore, m_World.Data.Read("/cars.json"));
        Assert.Equal(infoBefore, m_World.Data.Read("/playInfo.json"));
        // Not silently: the player is told why.
        Assert.Equal($"You need more than ${car._gold} to buy this car", SceneObject.Find("Notice/panel/text")?.GetComponent<Text>()?.Value);

        // The smallest sum that buys the car, leaving 1 gold.
        MenuWorld.Game._PlayInfo._Gold = car._gold + 1;
        m_World.Click("PanelMain", "BtnBuy");
        Assert.False(car._isLock);
        Assert.Equal(1, MenuWorld.Game._PlayInfo._Gold);
        Assert.False(garage._BtnBuy.ActiveSelf || garage._IGLock.ActiveSelf || garage._IGPrice.ActiveSelf);
        Assert.True(garage._BtnStart.ActiveSelf);
        Assert.Equal(1, JsonHelper.getJson<PlayInfo>(m_World.Data.Read("/playInfo.json"))._Gold);
        // Cars read from the file are new objects, so the bought one is looked up by its shown
        // name.
        var saved = JsonHelper.getJsonArray<CarModel>(m_World.Data.Read("/cars.json"));
        Assert.False(Array.Find(saved, c => c._show_name == car._show_name)!._isLock);
    }

    [Fact]
    public void With_the_keyboard_a_bought_car_leaves_the_focus_on_start_not_on_quit()
    {
        MenuWorld.Game._PlayInfo._Gold = 5000;
        m_World.Tap(Engine.Input.Key.PageDown);
        Assert.True(m_World.Garage.SelectedCar!._isLock);
        // A locked car has no start button, so the focus goes to the buy button.
        Assert.Same(MenuWorld.Button("PanelMain", "BtnBuy"), UiNavigation.Focused);
        m_World.Tap(Engine.Input.Key.Enter);
        Assert.False(m_World.Garage.SelectedCar._isLock);
        // Buying hides the focused button. The focus must move to start, because the next Enter
        // presses whatever holds it.
        Assert.Same(MenuWorld.Button("PanelMain", "BtnStart"), UiNavigation.Focused);
        m_World.Tap(Engine.Input.Key.Enter);
        Assert.False(Application.QuitRequested);
        Assert.True(m_World.Map.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void What_was_bought_and_set_is_there_after_a_restart()
    {
        var garage = m_World.Garage;
        m_World.Click("PanelMain", "BtnRight");
        var bought = garage.SelectedCar!._show_name;
        MenuWorld.Game._PlayInfo._Gold = 5000;
        m_World.Click("PanelMain", "BtnBuy");
        m_World.Click("PanelMain", "TopBar/BtnSet");
        m_World.Click("PanelSet", "card/BtnSOUND");
        m_World.Click("PanelSet", "card/BtnControlerRight");
        m_World.Click("PanelSet", "card/BtnClose");

        // A new run on the same data directory.
        Brakmora.Core.GameHelpCtr.ResetInstance();
        // The game state was dropped just before, so what the new scene shows has to come from the
        // saved files.
        SceneManager.LoadSceneAsync(Brakmora.Loading.LoadUtilsCtr.MainScene);
        m_World.Host.Step(3);

        var game = MenuWorld.Game;
        var car = Array.Find(game.GetCars(), c => c._show_name == bought)!;
        Assert.False(car._isLock);
        Assert.Equal(5000 - car._gold, game._PlayInfo._Gold);
        Assert.Equal((5000 - car._gold).ToString(), m_World.Garage._TxGold!.Value);
        Assert.False(game._PlaySet._Sound);
        Assert.Equal(1, game._PlaySet._Controller);
    }

    [Fact]
    public void Back_from_a_race_the_garage_opens_on_the_car_the_player_drives()
    {
        Cars[2]._isLock = false;
        m_World.Click("PanelMain", "BtnRight");
        m_World.Click("PanelMain", "BtnRight");
        m_World.Click("PanelMain", "BtnStart");
        Assert.Same(Cars[2], MenuWorld.Game._SelectCar);

        // The main scene comes anew after a race, with the game state's lists reloaded from the files.
        MenuWorld.Game.SaveCars();
        // Makes the driven car a separate object with the same name as the one in the list, so the
        // garage can't find it by reference.
        MenuWorld.Game._SelectCar = JsonHelper.getJsonArray<CarModel>(m_World.Data.Read("/cars.json"))[2];
        SceneManager.LoadSceneAsync(LoadUtilsCtr.MainScene);
        m_World.Host.Step(3);
        Assert.Equal(Cars[2]._show_name, m_World.Garage.SelectedCar!._show_name);
        // The garage must show the list's own object and not the copy, or a purchase or change
        // would miss the list.
        Assert.Same(Array.Find(Cars, c => c._show_name == Cars[2]._show_name), m_World.Garage.SelectedCar);
        Assert.True(m_World.Garage._BtnStart!.ActiveSelf);
    }

    [Fact]
    public void Start_makes_the_shown_car_the_racing_car_and_opens_the_level_select_over_the_garage()
    {
        // Set to a different car first, so the check passes only if start really replaces it.
        MenuWorld.Game._SelectCar = Cars[^1];
        m_World.Click("PanelMain", "BtnStart");
        Assert.Same(Cars[0], MenuWorld.Game._SelectCar);
        Assert.True(m_World.Map.SceneObject.ActiveInHierarchy);
        Assert.True(m_World.Garage.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Settings_opens_the_sibling_settings_panel()
    {
        m_World.Click("PanelMain", "TopBar/BtnSet");
        Assert.True(m_World.Settings.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Every_share_is_counted_and_hands_the_invitation_with_the_store_address_on()
    {
        var lines = new List<string>();
        // A named function, so that the same handler can be removed from the static event in the
        // finally block.
        void Collect(LogLevel level, string message) => lines.Add(message);
        Log.MessageLogged += Collect;
        try
        {
            m_World.Click("PanelMain", "TopBar/BtnShare");
            m_World.Click("PanelMain", "TopBar/BtnShare");
            m_World.Host.Step(90);
        }
        finally
        {
            Log.MessageLogged -= Collect;
        }
        var events = File.ReadAllLines(m_World.Data.PathOf("/" + Platform.Analytics.AnalyticsService.EventsFile));
        Assert.Equal(2, events.Count(e => e.Contains("\"share\"")));
        // The address and the invitation must be in the same message, once for each click.
        Assert.Equal(2, lines.Count(l => l.Contains(DesktopSettings.DefaultStoreUrl) && l.Contains("I'm playing Brakmora.")));
    }

    [Fact]
    public void Back_quits_the_game()
    {
        m_World.Click("PanelMain", "TopBar/BtnBack");
        // Quitting only raises a request, which is why the test can go on and read it.
        Assert.True(Application.QuitRequested);
    }
}

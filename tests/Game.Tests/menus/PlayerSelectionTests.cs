/*
 * Plays through the truck and trailer showroom in a real scene: browsing, buying, painting,
 * unlocking by video and turning the model. A test seeds the save through MenusFixture, opens the
 * PlayerSelection scene, then drives HVN_PlayerSelection by its methods or by pressing its
 * buttons. Results are read from the component, SaveData.Instance, the stored JSON and the
 * analytics file. Next and SELECT act on the current state: trucks come first, and the first
 * SELECT moves on to trailers. The stat bar tests at the end compare the showroom's numbers with
 * VehicleStats.
 */
using System.Numerics;
using Game.core;
using Game.menus;
using Platform.Engine;
using Platform.Input;

namespace Game.Tests.menus;

public class PlayerSelectionTests
{
    private static HVN_PlayerSelection Open(MenusFixture f) => f.Open<HVN_PlayerSelection>("PlayerSelection", settle: 1);

    /// <summary>
    /// The balance equals the price, 1500 - 1500 = 0, so this covers the exact boundary at which a
    /// purchase is still allowed.
    /// </summary>
    [Fact]
    public void A_truck_priced_at_the_balance_leaves_no_coins_and_the_balance_is_saved_before_the_unlock()
    {
        using var f = new MenusFixture(save => save.Coins = 1500);
        var ps = Open(f);
        var stored = new List<string>();
        // Each save adds a copy of the stored JSON to the list, which makes the order of the two
        // writes visible afterwards.
        ps.onSaved.AddListener(() => stored.Add(f.Game.StoredJson));
        ps.Next();
        Assert.Equal(1500, ps.Trucks[1].cashPrice);
        Assert.True(ps.Selection_UI.buyBtn!.activeSelf);
        MenusFixture.Press(ps.Selection_UI.buyBtn);

        Assert.Equal(0, SaveData.Instance!.Coins);
        Assert.Equal(2, stored.Count);
        Assert.Contains("\"Coins\": 0", stored[0]);
        // The first write already has 0 coins while truck 1 is still locked; the second write has
        // it unlocked. Swapping the two saves would fail here.
        Assert.True(TruckLocked(stored[0], 1));
        Assert.False(TruckLocked(stored[1], 1));
        Assert.True(ps.Selection_UI.PlayLevelsBtn!.activeSelf);
        Assert.False(ps.Selection_UI.buyBtn.activeSelf);
        Assert.Equal("0", ps.Selection_UI.availableCashText!.text);
        Assert.Contains(f.AnalyticsEvents(), l => l.Contains("\"new_truck_purchased_1\""));
    }

    /// <summary>
    /// Reads the JSON over a fresh SaveData, so checking an old snapshot leaves the live
    /// SaveData.Instance untouched.
    /// </summary>
    private static bool TruckLocked(string json, int index)
    {
        var save = new SaveData();
        JsonRecords.FromJsonOverwrite(json, save);
        return save.playersTrucks[index].Locked;
    }

    [Fact]
    public void Too_few_coins_shows_the_message_and_changes_nothing()
    {
        // 1499 is one coin short of the 1500 that truck 1 costs.
        using var f = new MenusFixture(save => save.Coins = 1499);
        var ps = Open(f);
        ps.Next();
        MenusFixture.Press(ps.Selection_UI.buyBtn);
        f.Host.RunFor(0.4);
        Assert.Equal("You don't have enough coins yet!", ps.Selection_UI.InfoText!.text);
        Assert.True(ps.Selection_UI.InfoText.gameObject.activeSelf);
        Assert.Equal(1499, SaveData.Instance!.Coins);
        Assert.True(ps.Trucks[1].Locked);
        // The message has to disappear by itself: it is up after 0.4 seconds and gone once 3 more
        // have run.
        f.Host.RunFor(3);
        Assert.False(ps.Selection_UI.InfoText.gameObject.activeSelf);
    }

    /// <summary>
    /// Truck 3 needs level 4, so a city counter of 3 keeps it locked and 4 opens it. The current
    /// mode is set to offroad to show that the city counter decides whatever mode is being played.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_level_truck_opens_with_the_city_counter_and_shows_the_level_instead_of_a_price(int cityLevel, bool locked)
    {
        using var f = new MenusFixture(save => { save.CityModeLevel = cityLevel; save.Coins = 99999; });
        GameManager.Instance.currentGameMode = GameMode.offroad;
        var ps = Open(f);
        for (int i = 0; i < 3; i++) ps.Next();
        Assert.Equal(4, ps.Trucks[3].LevelRequired);
        Assert.Equal(locked, ps.Trucks[3].Locked);
        Assert.Equal(!locked, ps.Selection_UI.PlayLevelsBtn!.activeSelf);
        Assert.False(ps.Selection_UI.buyBtn!.activeSelf);
        if (locked)
        {
            Assert.Equal("CITY LEVEL 4", ps.Selection_UI.priceTag!.GetComponentInChildren<Platform.UI.Text>()!.text);
            Assert.False(ps.Selection_UI.priceTag.transform.Find("Coin")!.gameObject.activeSelf, "a coin beside a level to reach");
        }
        // With 99999 coins, money cannot be what stops the purchase. The balance must stay the
        // same whether the truck is still locked or already open.
        ps.BuyCurrentObjectWithCashPrice();
        Assert.Equal(99999, SaveData.Instance!.Coins);
    }

    [Fact]
    public void The_arrows_hide_at_both_ends()
    {
        using var f = new MenusFixture();
        var ps = Open(f);
        Assert.False(ps.Selection_UI.PrevBtn!.activeSelf);
        Assert.True(ps.Selection_UI.NextBtn!.activeSelf);
        // Ten steps from truck 0 go well past the last index, 5, so the selection must stop there
        // and not wrap round. GameManager.CurrentPlayer has to follow it.
        for (int i = 0; i < 10; i++) ps.Next();
        Assert.Equal(5, ps.currentTruck);
        Assert.Equal(5, GameManager.Instance.CurrentPlayer);
        Assert.False(ps.Selection_UI.NextBtn.activeSelf);
        Assert.True(ps.Selection_UI.PrevBtn.activeSelf);
        Assert.True(ps.Trucks[5].TruckObject!.activeSelf);
        Assert.False(ps.Trucks[0].TruckObject!.activeSelf);
    }

    [Fact]
    public void A_picked_colour_reaches_the_play_paint_only_through_select()
    {
        using var f = new MenusFixture();
        var ps = Open(f);
        // Two colours are compared: bodyInstance is what the showroom displays, while bodyMat
        // still holds the play paint. Picking a colour changes the first only; pressing the select
        // button carries it to the truck's material in VehicleMaterials.
        var play = ps.Trucks[0].bodyMat!;
        var before = play.color;
        ps.onSelectColor(1);
        Assert.Equal(ps.customzetionsColors[1], ps.Trucks[0].bodyInstance!.color);
        Assert.Equal(before, play.color);
        MenusFixture.Press(ps.Selection_UI.PlayLevelsBtn);
        Assert.Equal(states.TrailerSelection, ps.currentState);
        Assert.Equal(ps.customzetionsColors[1], VehicleMaterials.Of(f.Host).Truck(0).color);
    }

    [Fact]
    public void A_video_on_a_locked_truck_moves_on_with_it_and_back_shows_it_locked_again()
    {
        using var f = new MenusFixture();
        var ps = Open(f);
        ps.Next();
        // The video lets the player go on to the trailers with truck 1 as CurrentPlayer, but does
        // not unlock it. That is why Locked is still true and the indicator is back after BackBtn.
        MenusFixture.Press(ps.Selection_UI.unlockbyAdBtn);
        f.WatchVideo();
        Assert.Equal(states.TrailerSelection, ps.currentState);
        Assert.Equal(1, GameManager.Instance.CurrentPlayer);
        Assert.True(ps.TrailerObjectParent!.activeSelf);
        ps.BackBtn();
        Assert.Equal(states.TruckSelection, ps.currentState);
        Assert.True(ps.Selection_UI.lockedIndicator!.activeSelf);
        Assert.True(ps.Trucks[1].Locked);
    }

    [Fact]
    public void A_trailer_purchase_names_the_trailer_in_its_event()
    {
        using var f = new MenusFixture(save => save.Coins = 5000);
        var ps = Open(f);
        // SELECT switches to the trailers, so the two Next calls step to trailer 2 and not truck
        // 2. The purchase then takes 2500 of the 5000 coins.
        ps.SELECT();
        ps.Next();
        ps.Next();
        ps.BuyCurrentObjectWithCashPrice();
        Assert.Equal(2500, SaveData.Instance!.Coins);
        Assert.False(SaveData.Instance.trailer[2].Locked);
        // The event's name is repeated as the key of its parameter, with the trailer's index as a
        // text value, so both must change together.
        Assert.Contains(f.AnalyticsEvents(), l => l.Contains("\"name\":\"new_trailer_purchased_2\"") && l.Contains("\"new_trailer_purchased_2\":\"2\""));
    }

    [Fact]
    public void Farming_at_the_final_select_loads_nothing()
    {
        using var f = new MenusFixture();
        GameManager.Instance.currentGameMode = GameMode.farming;
        var ps = Open(f);
        // The first SELECT leads to the trailers and the second is the final one. Farming has no
        // scene to go to from here, so an error is logged and the showroom stays open.
        ps.SELECT();
        ps.SELECT();
        f.Host.RunFor(1);
        Assert.Equal("PlayerSelection", f.ActiveScene);
        Assert.Contains(f.Game.Logged, e => e.Message == "Invalid Game Mode Selected");
    }

    [Fact]
    public void The_turntable_turns_five_degrees_a_second_and_a_drag_released_on_the_right_turns_it_back()
    {
        using var f = new MenusFixture();
        var input = new ScriptedInput();
        InputState.Of(f.Host).source = input;
        var ps = Open(f);
        var scroller = f.Controller<ObjectScroller>();
        float Yaw() => scroller.Object!.transform.localEulerAngles.Y;
        float start = Yaw();
        f.Host.RunFor(2);
        // Two seconds at five degrees a second make 10 degrees. DeltaAngle keeps the result right
        // when the yaw passes 360 during the run.
        Assert.Equal(10f, Mathf.DeltaAngle(start, Yaw()), 1);

        var truck = ps.Trucks[0].TruckObject!.GetComponentInChildren<Platform.Rendering.MeshRenderer>()!;
        // The truck's centre is projected to screen coordinates so that the press lands on the
        // model; a press elsewhere would not test the drag.
        var screen = Platform.Rendering.Camera.main!.WorldToScreenPoint(truck.worldBounds.center, f.Host.Screen.width, f.Host.Screen.height);
        input.MoveMouse(new Vector2(screen.X, screen.Y));
        input.SetMouseButton(0, true);
        f.Host.RunFrames(2);
        Assert.True(scroller.raycastTarget);
        Assert.False(scroller.autoRotateVehicles);
        float held = Yaw();
        // Moving to 80% of the screen width with the button held turns the truck by the drag
        // alone, as automatic turning is off. Releasing on that side sets rotateDir to -1 and
        // starts automatic turning again.
        input.MoveMouse(new Vector2(f.Host.Screen.width * 0.8f, screen.Y));
        f.Host.RunFrames(2);
        Assert.NotEqual(held, Yaw(), 1);
        input.SetMouseButton(0, false);
        f.Host.RunFrames(2);
        Assert.Equal(-1f, scroller.rotateDir);
        Assert.True(scroller.autoRotateVehicles);
    }
}

/// <summary>The showroom's stat bars follow the figures the vehicles drive by.</summary>
public class ShowroomStatTests
{
    /// <summary>
    /// Goes through the shipped trucks to check that the showroom's four stats equal those
    /// VehicleStats works out from the catalog. Speed fills its bar as a share of 500, so a Speed
    /// of 250 would fill half of it.
    /// </summary>
    [Fact]
    public void The_bars_show_stats_worked_out_from_the_driving_figures_and_a_faster_stronger_truck_shows_longer_bars()
    {
        using var f = new MenusFixture();
        var ps = f.Open<HVN_PlayerSelection>("PlayerSelection", settle: 1);
        var catalog = VehicleCatalog.Shipped;
        for (int i = 0; i < catalog.trucks.Count; i++)
        {
            var stats = VehicleStats.Of(catalog.Truck(i));
            Assert.Equal((stats.Speed, stats.Handling, stats.Acceleration, stats.grip), (ps.Trucks[i].Speed, ps.Trucks[i].Handling, ps.Trucks[i].Acceleration, ps.Trucks[i].grip));
        }
        Assert.Equal(VehicleStats.Of(catalog.Trailer(2)).grip, ps.Trailers[2].grip);
        f.Host.RunFor(1);
        Assert.Equal(ps.Trucks[0].Speed / 500f, ps.Selection_UI.Speed_Bar!.fillAmount, 2);

        var rover = catalog.Truck(0);
        // The with expressions make changed copies, so the shipped catalog stays as it was for
        // other tests. Higher top speed and torque must raise Speed and Acceleration, and twice
        // the cargo must lower a trailer's Acceleration.
        var tuned = VehicleStats.Of(rover with { TopSpeedKmh = rover.TopSpeedKmh + 10, PeakTorqueNm = rover.PeakTorqueNm + 400 });
        Assert.True(tuned.Speed > VehicleStats.Of(rover).Speed && tuned.Acceleration > VehicleStats.Of(rover).Acceleration);
        var trailer = catalog.Trailer(0);
        Assert.True(VehicleStats.Of(trailer with { CargoKg = trailer.CargoKg * 2 }).Acceleration < VehicleStats.Of(trailer).Acceleration);
    }
}

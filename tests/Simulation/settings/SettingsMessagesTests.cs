/*
 * Checks what devices make of settings that arrive as messages or from a snapshot. Two tests send
 * the propagation message directly with a chosen text or signature, bypassing the dialog, and
 * count the warnings logged by all three devices. The last saves settings to strings, restores
 * them on one device and waits until the tile count changes everywhere without a new game.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Simulation.Harness;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Simulation.settings;

public class SettingsMessagesTests
{
    static bool AllDevices(TableSimulation table, Func<bool> holds) => table.Sim.Devices.All(device => device.Run(holds));

    /// <summary>
    /// The texts differ in shape: one has a single group, one has longer flags and a surplus word,
    /// one has call words one character over the limit, and one differs in its last number.
    /// </summary>
    public static TheoryData<string> BadTexts => new()
    {
        "11001",
        "1100100000000000 144 100 w 3 13 more",
        "110010 144 100 " + new string('w', GameSettingsText.MAX_CALL_WORDS_LENGTH + 1),
        "110010 144 100 w 3 15",
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_settings_text_from_another_device_reads_as_the_defaults_with_one_warning_on_each(string text)
    {
        var table = new TableSimulation(3);
        // Jokers are switched on first because the defaults have them off; their going off shows
        // that the text was handled.
        foreach (var device in table.Sim.Devices) device.Run(() => Settings.Chosen._jokers = true);
        table.Sim[2].Run(() => Settings.One!.SendToAllViaServerCached(nameof(Settings.PropagateGameSettingsPlease), text, "Player C"));
        table.Sim.Until(() => AllDevices(table, () => !Settings.Chosen._jokers), TableSimulation.MAX_FRAMES, "the text on every device");
        Assert.True(AllDevices(table, () => Settings.GameSettingsString == GameSettingsText.Write(new ChosenSettings())));
        // Three devices give three warnings, so the sender reads its own message too and nobody
        // warns twice.
        Assert.Equal(3, table.Sim.Logs.Count(LogLevel.Warning, "read as the defaults"));
    }

    [Fact]
    public void The_author_is_the_sender_the_server_stamped_not_the_name_the_message_carries()
    {
        var table = new TableSimulation(3);
        var text = table.Sim[1].Run(() => Settings.GameSettingsString);
        // Device 1 is Player B but signs as Player A; the text itself is its own valid settings.
        table.Sim[1].Run(() => Settings.One!.SendToAllViaServerCached(nameof(Settings.PropagateGameSettingsPlease), text, "Player A"));
        // The signature is null until a settings message has been handled, so any value marks its
        // arrival.
        table.Sim.Until(() => AllDevices(table, () => Settings._signature != null), TableSimulation.MAX_FRAMES, "the message on every device");
        Assert.True(AllDevices(table, () => Settings._signature == "Player B"));
        Assert.Equal(3, table.Sim.Logs.Count(LogLevel.Warning, "signed \"Player A\""));
    }

    [Fact]
    public void A_restore_of_the_snapshot_s_settings_takes_effect_at_once_on_every_device()
    {
        var table = new TableSimulation(3);
        var (words, data) = table.Sim[0].Run(() =>
        {
            var chosen = new ChosenSettings { _animals = true, _jokers = true, _callWords = "pon chi" };
            // Saving follows applying, so the strings describe settings that are in effect on this
            // device.
            chosen.ApplyAsEffective();
            var words = new SettingStringData();
            var data = new ExtraData();
            Settings.SaveSettingsDataTo(words, data);
            return (words.Content, data.ToString());
        });
        // The table is put into reloading from device 0 before that same device restores the
        // settings.
        table.ReloadingFrom(0);
        table.Sim[0].Run(() => Settings.One!.RestoreSettingsData(words, data));
        // Both extra sets were saved, so the count is 144 plus the animals plus the jokers.
        table.Sim.Until(() => AllDevices(table, () => Globals.numTiles == 144 + Globals.NUMBER_ANIMALS + Globals.NUMBER_JOKERS), TableSimulation.MAX_FRAMES,
            "the restored settings in effect everywhere");
        Assert.True(AllDevices(table, () => Globals.CallWords == "pon chi" && Settings.Chosen._animals && Settings._signature == "Player A"));
        Assert.True(AllDevices(table, () => ReloadManager.One.Current.SettingsExtra.ToString() == data), "the snapshot holds them");
    }
}

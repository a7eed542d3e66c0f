namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>The call words in effect, words separated by spaces.</summary>
    public sealed class SettingStringData
    {
        public string Content = "";
    }

    public sealed partial class GameData
    {
        internal SettingStringData _settingString = new();
        internal ExtraData _settingsExtra = new();

        public SettingStringData SettingString => _settingString;
        public ExtraData SettingsExtra => _settingsExtra;

        /// <summary>Replaces the settings' part by a fresh one from the effective values.</summary>
        public void UpdateSettingsData() => Update(() =>
        {
            var settingString = new SettingStringData();
            var data = new ExtraData();
            Settings.SaveSettingsDataTo(settingString, data);
            _settingString = settingString;
            _settingsExtra = data;
        });
    }
}

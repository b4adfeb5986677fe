namespace Skyburst.Game.Core;

/// <summary>
/// The player's progress as it is kept in GameInfo.dat. The field names are the member
/// names in the file, so renaming or reordering a field breaks every existing save.
/// </summary>
[Serializable]
public sealed class GameData
{
    private bool isGameStartedFirstTime;
    private bool isMusicOn;
    private int hiScore;
    private bool showRate;
    private bool[]? skinUnlocked;
    private int selectedSkin;
    private int stars;

    public void setIsGameStartedFirstTime(bool value) => isGameStartedFirstTime = value;

    public bool getIsGameStartedFirstTime() => isGameStartedFirstTime;

    public void setIsMusicOn(bool value) => isMusicOn = value;

    public bool getIsMusicOn() => isMusicOn;

    public void setHiScore(int value) => hiScore = value;

    public int getHiScore() => hiScore;

    public void setShowRate(bool value) => showRate = value;

    public bool getShowRate() => showRate;

    // The array is kept as given, not copied: the menus flip entries in place and then save.
    public void setSkinUnlocked(bool[]? value) => skinUnlocked = value;

    public bool[]? getSkinUnlocked() => skinUnlocked;

    public void setSelectedSkin(int value) => selectedSkin = value;

    public int getSelectedSkin() => selectedSkin;

    public void setStars(int value) => stars = value;

    public int getStars() => stars;
}

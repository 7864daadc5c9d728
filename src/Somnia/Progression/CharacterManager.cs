using Somnia.Engine.Core;

namespace Somnia.Progression;

/// <summary>
/// The ordered character templates, the stored choice and whether the store is open. Lives across
/// scene loads; a second one removes its own object.
/// </summary>
public sealed class CharacterManager : Behaviour
{
    public static readonly string CURRENT_CHARACTER_KEY = "TARNU_CURRENT_CHARACTER";

    static readonly InstanceSlot<CharacterManager> instance = new();

    public static CharacterManager? Instance => instance.Current;

    /// <summary>True while the character store is open.</summary>
    public bool inStore;

    /// <summary>Every character template (each with a <see cref="Character"/>), in store order.</summary>
    public SceneObject[] characters = Array.Empty<SceneObject>();

    /// <summary>The stored index of the chosen character (0 when missing); writing it flushes storage at once.</summary>
    public int CurrentCharacterIndex
    {
        get => Runtime.Settings.GetInt(CURRENT_CHARACTER_KEY, 0);
        set
        {
            Runtime.Settings.SetInt(CURRENT_CHARACTER_KEY, value);
            Runtime.Settings.Save();
        }
    }

    /// <summary>
    /// The chosen template; a stale or damaged stored index gives the first (free) character, so it
    /// never costs the player a body nor hands out one still locked. Null only when the list is empty.
    /// </summary>
    public SceneObject? CurrentCharacter
    {
        get
        {
            var list = characters;
            if (list is null || list.Length == 0) return null;
            int index = CurrentCharacterIndex;
            return list[index < 0 || index >= list.Length ? 0 : index];
        }
    }

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
    }


    public void OpenStore() => inStore = true;

    public void CloseStore() => inStore = false;
}

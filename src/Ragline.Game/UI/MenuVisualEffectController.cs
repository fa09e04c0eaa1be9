using System.Numerics;
using Ragline.Templates;
using Ragline.AI;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>
/// The demo fight behind the main menu: computer stickmen that cannot be hurt fight on a map of their own until
/// the menu is left. They make no sound while one of <see cref="topPanel"/> is open. A demo stickman that falls
/// out of the arena comes back on its spawn point after a moment.
/// </summary>
public sealed class MenuVisualEffectController : MonoBehaviour
{
    /// <summary>Chance in percent that a demo stickman gets no weapon and fights with its fists.</summary>
    public const float UnarmedChance = 40f;

    /// <summary>Upgrade level of the demo stickmen's weapons.</summary>
    public const int DemoWeaponLevel = 12;

    public GameObject? visualObject;
    public CharacterInformation[] demoPlayers = Array.Empty<CharacterInformation>();
    public Map? demoMap;
    public Color[] playerColors = Array.Empty<Color>();
    public Game? game;
    public GameObject[] topPanel = Array.Empty<GameObject>();
    public List<Weapon>? weaponCreated;

    /// <summary>True between <see cref="ShowVisualMenu"/> and <see cref="Hide"/>.</summary>
    public bool showing { get; private set; }

    private float[] outSince = Array.Empty<float>();

    // where each demo stickman's main body sits relative to its root in the template's pose
    private Vector3[]? restOffsets;

    public void ShowVisualMenu(bool start)
    {
        weaponCreated ??= new List<Weapon>();
        showing = true;
        visualObject?.SetActive(true);
        DestroyWeapons();
        if (outSince.Length != demoPlayers.Length) outSince = new float[demoPlayers.Length];
        if (restOffsets == null || restOffsets.Length != demoPlayers.Length)
        {
            restOffsets = new Vector3[demoPlayers.Length];
            for (int i = 0; i < demoPlayers.Length; i++)
            {
                var d = demoPlayers[i];
                if (d != null && d.mainRig != null) restOffsets[i] = d.mainRig.transform.position - d.tweener.transform.position;
            }
        }
        var outfits = Storage.IsLoaded ? Storage.instance.outfits : null;
        int weaponCount = Storage.IsLoaded ? Storage.instance.weapons.Count : 0;
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var p = demoPlayers[i];
            if (p == null) continue;
            outSince[i] = 0f;
            PlaceOnSpawn(i);
            p.gameObject.name = "DemoPlayer" + i;
            if (i < playerColors.Length) p.SetColor(playerColors[i]);
            Game.SetCharacterLayer(p.gameObject, MatchRules.StickmanLayer(i));
            var ai = p.GetComponent<AIController>();
            if (ai != null)
            {
                ai.enabled = true;
                ai.RegisterEnemies(demoPlayers);
            }
            // dressed before the respawn: the health it respawns with depends on the outfit
            if (outfits != null && outfits.Count > 0) p.SetOutFit(outfits[GameRandom.Range(0, outfits.Count)]);
            p.characterHealth.Respawn(100f);
            p.characterHealth.CanTakeDamage = false;
            p.characterHealth.SetHealthBar(0f, Color.white);
            if (start) ai?.ResetDelay();
            p.DeFreeze();
            p.DropWeapon();
            SpawnWeapon(GameRandom.Range(0, Math.Max(1, weaponCount)), p, Vector3.Zero, true, DemoWeaponLevel);
        }
        game?.weather?.SetRandomWeather();
    }

    public void Hide()
    {
        showing = false;
        foreach (var p in demoPlayers)
        {
            if (p == null) continue;
            p.DropWeapon();
            p.Freeze(false);
        }
        DestroyWeapons();
        visualObject?.SetActive(false);
    }

    /// <summary>Maybe gives <paramref name="holder"/> a copy of catalogue weapon <paramref name="weaponID"/> (none 40 % of the time, or when no weapon has that id).</summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        if (GameRandom.Range(0f, 100f) < UnarmedChance) return null;
        var weapon = WeaponSpawner.Create(weaponID, holder, position, forcePick, level);
        if (weapon == null) return null;
        weaponCreated ??= new List<Weapon>();
        weaponCreated.Add(weapon);
        return weapon;
    }

    /// <summary>False while a screen of <see cref="topPanel"/> is open: the demo fight keeps quiet under it.</summary>
    public bool CanPlaySound()
    {
        foreach (var p in topPanel)
        {
            if (p != null && p.activeInHierarchy) return false;
        }
        return true;
    }

    protected override void Update()
    {
        if (!showing) return;
        for (int i = 0; i < demoPlayers.Length && i < outSince.Length; i++)
        {
            var p = demoPlayers[i];
            if (p == null) continue;
            bool lost = !p.isAlive || p.mainRig == null || OutOfView(p.mainRig.position);
            outSince[i] = lost ? outSince[i] + Time.deltaTime : 0f;
            if (outSince[i] < 1.5f) continue;
            outSince[i] = 0f;
            PlaceOnSpawn(i);
            p.characterHealth.Respawn(100f);
            p.characterHealth.CanTakeDamage = false;
            p.characterHealth.SetHealthBar(0f, Color.white);
        }
    }

    /// <summary>
    /// Below the bottom of the view or past its sides: a stickman that fell off the stage stands or lies on the
    /// arena's deadly floor (it cannot be hurt), its torso under the visible bottom, and would never come back.
    /// </summary>
    private static bool OutOfView(Vector3 p)
    {
        var half = Ragline.Arena.CreateEdge.ViewHalfSize;
        return p.Y < -half.Y || MathF.Abs(p.Z) > half.X + 0.5f;
    }

    /// <summary>Moves demo stickman <paramref name="i"/>, as it lies, so its main body is where a fresh one on its spawn point would have it.</summary>
    private void PlaceOnSpawn(int i)
    {
        var p = demoPlayers[i];
        if (demoMap == null || i >= demoMap.spawnPosition.Length || p.mainRig == null) return;
        var spawn = demoMap.spawnPosition[i].position;
        var rest = restOffsets != null && i < restOffsets.Length ? restOffsets[i] : Vector3.Zero;
        var root = p.tweener.transform;
        root.position += spawn + rest - p.mainRig.transform.position;
        foreach (var rb in p.rigidbodies)
        {
            if (rb == null) continue;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    private void DestroyWeapons()
    {
        if (weaponCreated == null) return;
        foreach (var w in weaponCreated)
        {
            if (w != null) Destroy(w.gameObject);
        }
        weaponCreated.Clear();
    }
}

/*
 * Runs the arena's population and its difficulty from the score. OnStart picks the ground scale,
 * caps and start counts for the stored map size, makes the first drops and then loads the
 * countdowns. Each frame OnUpdate counts what is in the scene, turns the score into level, bar,
 * label and markers, chooses the enemy variants, and only then ticks the seven spawn channels, so
 * a drop uses this frame's counts and variants. GameController switches this component off during
 * a pause.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Match;

/// <summary>
/// Sizes the arena, drops the first crates and enemies away from the centre, then keeps seven
/// kinds topped up to their caps on countdowns, and turns the score into the level, the level bar,
/// the level label and markers, and stronger enemy variants.
/// </summary>
public sealed class RandomSpawn : Component
{
    /// <summary>
    /// The score at which each level, 0 to 7, begins. The values must rise strictly: the gap
    /// between neighbours is the divisor of the level bar.
    /// </summary>
    private static readonly int[] LevelStarts = [0, 100, 250, 400, 700, 1000, 1500, 2000];
    /// <summary>
    /// Indexed by the zero-based Level, so level 0 reads "Level 1"; the last level has no entry
    /// because ShowLevel gives it its own text.
    /// </summary>
    private static readonly string[] LevelTexts = ["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6", "Level 7"];
    private const int MaxLevel = 7;
    private const int MarkerCount = 7;

    public Label? LevelTxt;
    /// <summary>
    /// Zero-based, 0 to 7. PickUp uses it as an index into its table of eight point values, so more
    /// levels need more entries there.
    /// </summary>
    public int Level;
    public Image? LevelFillimg;
    public float EndLevelFillValue;
    public float LevelFillValue;
    public Image[] LevelR = [];
    public Image[] LevelL = [];
    /// <summary>
    /// True once the markers of the earlier levels have been cleared on reaching the last level, so
    /// that happens a single time per round.
    /// </summary>
    private bool once;
    public int startCubeSpawn;
    public int startEnemySpawn;
    /// <summary>
    /// The caps in force, one for each kind. For a known map size SetCaps overwrites them at the
    /// start with one of the three sized sets below.
    /// </summary>
    public int maxBoxes, maxAmmoBoxes, maxHealthBoxes, maxWeaponBoxes, maxEnemies, maxBigEnemies, maxSpeedEnemies;
    public int maxBoxes3x3, maxAmmoBoxes3x3, maxHealthBoxes3x3, maxWeaponBoxes3x3, maxEnemies3x3, maxBigEnemies3x3, maxSpeedEnemies3x3;
    public int maxBoxes6x6, maxAmmoBoxes6x6, maxHealthBoxes6x6, maxWeaponBoxes6x6, maxEnemies6x6, maxBigEnemies6x6, maxSpeedEnemies6x6;
    public int maxBoxes10x10, maxAmmoBoxes10x10, maxHealthBoxes10x10, maxWeaponBoxes10x10, maxEnemies10x10, maxBigEnemies10x10, maxSpeedEnemies10x10;
    private int boxesOnScene, ammoBoxesOnScene, healthBoxesOnScene, weaponBoxesOnScene, enemiesOnScene, bigEnemiesOnScene, speedEnemiesOnScene;
    public Entity? plane;
    public Entity? cube;
    public Entity? ammoCrate;
    public Entity? health;
    public Entity? weaponCrate;
    /// <summary>
    /// This and the next two are the templates in use now; ChooseVariants replaces them from the
    /// numbered variants as the score grows.
    /// </summary>
    public Entity? enemy;
    public Entity? speedEnemy;
    public Entity? bigEnemy;
    public Entity? enemy1, speedEnemy1, bigEnemy1;
    public Entity? enemy2, speedEnemy2, bigEnemy2;
    public Entity? enemy3, speedEnemy3, bigEnemy3;
    public Entity? enemy4, speedEnemy4, bigEnemy4;
    /// <summary>
    /// The ground's scale, which also feeds the drawing of spawn positions and the central square
    /// kept free at the start.
    /// </summary>
    private Vector3 scale;
    public List<Entity> boxes = [], ammoBoxes = [], healthBoxes = [], weaponBoxes = [], enemies = [], bigEnemies = [], speedEnemies = [];
    public float Y;
    public float borderMax;
    public float borderMin;
    /// <summary>
    /// The last position drawn for each kind, handed by reference to the drop methods; it is drawn
    /// anew before every use.
    /// </summary>
    private float boxX, boxZ, ammoX, ammoZ, healthX, healthZ, weaponX, weaponZ, enemyX, enemyZ, bigX, bigZ, speedX, speedZ;
    public float cubeTime;
    private float cubeCounting;
    public float ammoTime;
    private float ammoCounting;
    public float healthTime;
    private float healthCounting;
    public float weaponTime;
    private float weaponCounting;
    public float enemyTime;
    private float enemyCounting;
    public float speedEnemyTime;
    private float speedEnemyCounting;
    public float bigEnemyTime;
    private float bigEnemyCounting;
    public int mapScale;
    public GameController? gc;

    protected override void OnStart()
    {
        once = false;
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        plane = FindWithTag(Tag.Plane);
        mapScale = Prefs.GetInt(PrefKey.MapScale);
        // Set before Spawn below, which drops the start enemies from this field ahead of the first
        // ChooseVariants.
        enemy = enemy1;
        speedEnemy = speedEnemy1;
        bigEnemy = bigEnemy1;
        switch (mapScale)
        {
            case ArenaSize.Small:
                scale = new Vector3(3);
                startCubeSpawn = startEnemySpawn = 2;
                SetCaps(maxBoxes3x3, maxAmmoBoxes3x3, maxHealthBoxes3x3, maxWeaponBoxes3x3, maxEnemies3x3, maxBigEnemies3x3, maxSpeedEnemies3x3);
                break;
            case ArenaSize.Medium:
                scale = new Vector3(6);
                startCubeSpawn = startEnemySpawn = 3;
                SetCaps(maxBoxes6x6, maxAmmoBoxes6x6, maxHealthBoxes6x6, maxWeaponBoxes6x6, maxEnemies6x6, maxBigEnemies6x6, maxSpeedEnemies6x6);
                break;
            case ArenaSize.Large:
                scale = new Vector3(10);
                startCubeSpawn = startEnemySpawn = 5;
                SetCaps(maxBoxes10x10, maxAmmoBoxes10x10, maxHealthBoxes10x10, maxWeaponBoxes10x10, maxEnemies10x10, maxBigEnemies10x10, maxSpeedEnemies10x10);
                break;
            // Any other stored size leaves the caps and start counts as they were set on the
            // component.
            default:
                Log.Debug("Nie ma takiej wilekości mapy");
                break;
        }
        for (int i = 0; i < MarkerCount; i++)
        {
            ShowMarker(LevelR, i, false);
            ShowMarker(LevelL, i, false);
        }
        plane?.Transform.LocalScale = scale;
        // Needs the scale, start counts and enemy template chosen above.
        Spawn();
        CountingStart();
    }

    protected override void OnUpdate()
    {
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        // Counted from the scene each frame rather than tracked, so crates and enemies destroyed
        // anywhere free their place under the cap without telling this class.
        boxesOnScene = Count(Tag.Box, boxes);
        ammoBoxesOnScene = Count(Tag.AmmoBox, ammoBoxes);
        healthBoxesOnScene = Count(Tag.HealthBox, healthBoxes);
        weaponBoxesOnScene = Count(Tag.WeaponCrate, weaponBoxes);
        enemiesOnScene = Count(Tag.Enemy, enemies);
        bigEnemiesOnScene = Count(Tag.BigEnemy, bigEnemies);
        speedEnemiesOnScene = Count(Tag.SpeedEnemy, speedEnemies);

        // No controller reads as a score of 0: level 0, first variants, and neither big nor speed
        // enemies.
        int p = gc?.points ?? 0;
        // A negative score lies below the first level start and would give a negative bar, so
        // level and variants keep their last values until it is back at 0 or more.
        if (p >= 0)
        {
            UpdateLevel(p);
        }
        ShowLevel();
        if (p >= 0)
        {
            ChooseVariants(p);
        }

        float dt = Time.DeltaTime;
        // Each channel has its own countdown, passed by reference, and drops at most one entity a
        // frame. The count was taken before the drops, which is enough since each kind is counted
        // under its own tag.
        if (SpawnChannel.Tick(ref cubeCounting, cubeTime, boxesOnScene < maxBoxes, dt, Log))
        {
            Drop(cube, ref boxX, ref boxZ);
        }
        if (SpawnChannel.Tick(ref ammoCounting, ammoTime, ammoBoxesOnScene < maxAmmoBoxes, dt, Log))
        {
            Drop(ammoCrate, ref ammoX, ref ammoZ);
        }
        if (SpawnChannel.Tick(ref healthCounting, healthTime, healthBoxesOnScene < maxHealthBoxes, dt, Log))
        {
            Drop(health, ref healthX, ref healthZ);
        }
        if (SpawnChannel.Tick(ref weaponCounting, weaponTime, weaponBoxesOnScene < maxWeaponBoxes, dt, Log))
        {
            Drop(weaponCrate, ref weaponX, ref weaponZ);
        }
        if (SpawnChannel.Tick(ref enemyCounting, enemyTime, enemiesOnScene < maxEnemies, dt, Log))
        {
            Drop(enemy, ref enemyX, ref enemyZ);
        }
        // Big enemies also wait for 50 points and speed enemies, below, for 100, whatever room
        // their caps leave.
        if (SpawnChannel.Tick(ref bigEnemyCounting, bigEnemyTime, bigEnemiesOnScene < maxBigEnemies && p >= 50, dt, Log))
        {
            Drop(bigEnemy, ref bigX, ref bigZ);
        }
        if (SpawnChannel.Tick(ref speedEnemyCounting, speedEnemyTime, speedEnemiesOnScene < maxSpeedEnemies && p >= 100, dt, Log))
        {
            Drop(speedEnemy, ref speedX, ref speedZ);
        }
    }

    /// <summary>Drops the start crates and enemies, none of them in the central square.</summary>
    public void Spawn()
    {
        // The loops below count only drops outside the centre, so with no such place to draw they
        // would never end. With nothing to drop the check is not needed.
        if (startCubeSpawn + startEnemySpawn > 0 && !SpawnArea.HasRoomOutsideCentre(scale, borderMin, borderMax))
        {
            Log.Debug("Start drop skipped: the whole spawn range lies in the central square");
            return;
        }
        // A draw that lands in the centre is not counted but drawn again, so the full number is
        // placed.
        for (int placed = 0; placed < startCubeSpawn;)
        {
            if (DropOutsideCentre(cube, ref boxX, ref boxZ))
            {
                placed++;
            }
        }
        for (int placed = 0; placed < startEnemySpawn;)
        {
            if (DropOutsideCentre(enemy, ref enemyX, ref enemyZ))
            {
                placed++;
            }
        }
    }

    public void CountingStart()
    {
        CountingStartCube();
        CountingStartAmmo();
        CountingStartHealth();
        CountingStartWeapon();
        CountingStartEnemy();
        CountingStartSpeedEnemy();
        CountingStartBigEnemy();
    }

    public void CountingStartCube() => cubeCounting = cubeTime;
    public void CountingStartAmmo() => ammoCounting = ammoTime;
    public void CountingStartHealth() => healthCounting = healthTime;
    public void CountingStartWeapon() => weaponCounting = weaponTime;
    public void CountingStartEnemy() => enemyCounting = enemyTime;
    public void CountingStartSpeedEnemy() => speedEnemyCounting = speedEnemyTime;
    public void CountingStartBigEnemy() => bigEnemyCounting = bigEnemyTime;

    /// <summary>
    /// All seven are plain ints, so the compiler cannot catch a swap: big comes before speed here
    /// and in every call.
    /// </summary>
    private void SetCaps(int crates, int ammo, int healthCrates, int weapons, int plain, int big, int speed)
    {
        maxBoxes = crates;
        maxAmmoBoxes = ammo;
        maxHealthBoxes = healthCrates;
        maxWeaponBoxes = weapons;
        maxEnemies = plain;
        maxBigEnemies = big;
        maxSpeedEnemies = speed;
    }

    private int Count(string tag, List<Entity> found)
    {
        Scene.FindAllWithTag(tag, found);
        return found.Count;
    }

    /// <summary>
    /// Climbs from level 0 each time, so the result depends on the score alone. For p = 130 it
    /// passes 100 but not 250: Level is 1, the bar shows 30 of 150, a fifth, and the marker at
    /// index 0 lights up.
    /// </summary>
    private void UpdateLevel(int p)
    {
        int level = 0;
        // The bound is tested first, which keeps level + 1 inside the table once the last level is
        // reached.
        while (level < MaxLevel && p >= LevelStarts[level + 1])
        {
            level++;
        }
        Level = level;
        if (level == MaxLevel)
        {
            // No next level to measure against, so 1 out of 1 keeps the bar full.
            LevelFillValue = 1f;
            EndLevelFillValue = 1f;
            if (!once)
            {
                // Stops one short of the end: the last marker belongs to this level and is lit
                // below.
                for (int i = 0; i < MarkerCount - 1; i++)
                {
                    ShowMarker(LevelR, i, false);
                    ShowMarker(LevelL, i, false);
                }
                once = true;
            }
        }
        else
        {
            LevelFillValue = p - LevelStarts[level];
            EndLevelFillValue = LevelStarts[level + 1] - LevelStarts[level];
        }
        if (level > 0)
        {
            // Level n lights marker n - 1, and level 0 has none. Markers lit on earlier levels
            // stay on until the last level clears them.
            ShowMarker(LevelL, level - 1, true);
            ShowMarker(LevelR, level - 1, true);
        }
    }

    private void ShowLevel()
    {
        // Relies on UpdateLevel having run first, since it sets the divisor.
        LevelFillimg?.FillAmount = LevelFillValue / EndLevelFillValue;
        if (Level < MaxLevel)
        {
            LevelTxt?.Text = LevelTexts[Level];
        }
        else
        {
            LevelTxt?.Text = "Max Level";
            LevelTxt?.FontStyle = FontStyle.Bold;
            LevelFillimg?.Color = Engine.Color.White;
        }
    }

    /// <summary>
    /// Switches all three kinds together at 150, 400 and 1000 points; a score of exactly 150
    /// already gets the second set. Enemies already in the arena keep their variant, as only later
    /// drops read these fields.
    /// </summary>
    private void ChooseVariants(int p)
    {
        (enemy, bigEnemy, speedEnemy) = p switch
        {
            < 150 => (enemy1, bigEnemy1, speedEnemy1),
            < 400 => (enemy2, bigEnemy2, speedEnemy2),
            < 1000 => (enemy3, bigEnemy3, speedEnemy3),
            _ => (enemy4, bigEnemy4, speedEnemy4),
        };
    }

    /// <summary>
    /// Unlike the start drop, this may land in the centre. A missing template still draws a
    /// position but spawns nothing.
    /// </summary>
    private void Drop(Entity? template, ref float x, ref float z)
    {
        x = SpawnArea.Draw(Random, scale.X, borderMin, borderMax);
        z = SpawnArea.Draw(Random, scale.Z, borderMin, borderMax);
        if (template is not null)
        {
            Scene.Spawn(template, new Vector3(x, Y, z), Quaternion.Identity);
        }
    }

    private bool DropOutsideCentre(Entity? template, ref float x, ref float z)
    {
        x = SpawnArea.Draw(Random, scale.X, borderMin, borderMax);
        z = SpawnArea.Draw(Random, scale.Z, borderMin, borderMax);
        if (SpawnArea.InCentre(x, z, scale))
        {
            return false;
        }
        if (template is not null)
        {
            Scene.Spawn(template, new Vector3(x, Y, z), Quaternion.Identity);
        }
        // True for a missing template too: the loops in Spawn count this as placed and so come to
        // an end.
        return true;
    }

    private static void ShowMarker(Image[] markers, int index, bool shown)
    {
        // An index past the end is ignored, so marker arrays that are empty or shorter than
        // MarkerCount are allowed.
        if (index < markers.Length)
        {
            markers[index].Enabled = shown;
        }
    }
}

/*
 * Keeps crates and enemies topped up to their caps, each kind on its own countdown. OnStart takes
 * the floor's scale once and rewinds both countdowns; OnUpdate then recounts the tagged entities
 * and ticks the two channels through SpawnChannel.Tick. When a channel expires, Drop draws a point
 * with SpawnArea.Draw and spawns the template there at height Y. The counts must be taken before
 * the ticks, because they decide whether a channel is open.
 */
using System.Numerics;
using Arena.Engine;

namespace Arena.Game.Match;

/// <summary>
/// A reduced spawner with only plain crates and plain enemies: no start drop, no level, no score
/// gates. It sizes its range from the floor's scale in the world rather than from the stored arena size.
/// </summary>
public sealed class RandomSpawnFirst : Component
{
    public int maxBoxes;
    public int maxEnemies;
    private int boxesOnScene;
    private int enemiesOnScene;
    public Entity? plane;
    public Entity? cube;
    public Entity? enemy;
    private Vector3 scale;
    public List<Entity> boxes = [];
    public List<Entity> enemies = [];
    public float Y;
    public float borderMax;
    public float borderMin;
    private float boxX, boxZ, enemyX, enemyZ;
    public float cubeTime;
    private float cubeCounting;
    public float enemyTime;
    private float enemyCounting;
    public GameController? gc;

    protected override void OnStart()
    {
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        plane = FindWithTag(Tag.Plane);
        // Read only here, so a later change of the floor's scale does not move the spawn range.
        // Without a plane it is zero.
        scale = plane?.Transform.LossyScale ?? Vector3.Zero;
        CountingStart();
    }

    protected override void OnUpdate()
    {
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        Scene.FindAllWithTag(Tag.Box, boxes);
        Scene.FindAllWithTag(Tag.Enemy, enemies);
        boxesOnScene = boxes.Count;
        enemiesOnScene = enemies.Count;
        float dt = Time.DeltaTime;
        // At the cap the countdown is held at cubeTime, so a freed slot is filled a full period
        // later, not at once.
        if (SpawnChannel.Tick(ref cubeCounting, cubeTime, boxesOnScene < maxBoxes, dt, Log))
        {
            Drop(cube, ref boxX, ref boxZ);
        }
        if (SpawnChannel.Tick(ref enemyCounting, enemyTime, enemiesOnScene < maxEnemies, dt, Log))
        {
            Drop(enemy, ref enemyX, ref enemyZ);
        }
    }

    public void CountingStart()
    {
        CountingStartCube();
        CountingStartEnemy();
    }

    public void CountingStartCube() => cubeCounting = cubeTime;

    public void CountingStartEnemy() => enemyCounting = enemyTime;

    private void Drop(Entity? template, ref float x, ref float z)
    {
        // With scale.X 3 and both borders 1, half the floor is 15 and x falls between -14 and 14.
        x = SpawnArea.Draw(Random, scale.X, borderMin, borderMax);
        z = SpawnArea.Draw(Random, scale.Z, borderMin, borderMax);
        if (template is not null)
        {
            Scene.Spawn(template, new Vector3(x, Y, z), Quaternion.Identity);
        }
    }
}

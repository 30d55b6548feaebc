/*
 * Checks the turret prefabs and the "Turret Test" scene as they load, without a test's own ranges
 * or timings: one test looks at how muzzles and bullet template are wired, the other plays the
 * scene and counts what is fired.
 */
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

public class TurretSceneTests
{
    [Fact]
    public void The_turret_prefabs_carry_their_muzzles_and_share_the_bullet_template()
    {
        using var rig = new TurretRig();
        var single = Prefabs.Instantiate("Turret").GetComponent<Enemyfollow>()!;
        var twin = Prefabs.Instantiate("TurretDouble").GetComponent<Enemyfollow>()!;

        Assert.Equal("Muzzle", single.bulletPoint!.Name);
        Assert.Same(single.SceneObject, single.bulletPoint.Parent);
        Assert.Equal("MuzzleLeft", twin.bulletPoint!.Name);
        Assert.Equal("MuzzleRight", Assert.Single(twin.extraBulletPoints!)!.Name);
        // One shared object, not two equal copies, so a change made to the template through one
        // turret reaches the other.
        Assert.Same(single.bullet, twin.bullet);
        Assert.Equal("__Prefabs/Bullet", single.bullet!.Transform.Path);
        Assert.Equal("Bullet", single.bullet.Tag);
        Assert.NotNull(single.bullet.GetComponent<Bullet>());
    }

    [Fact]
    public void In_the_test_scene_the_open_turrets_fire_and_the_covered_one_holds()
    {
        using var game = new TestGame(scene: "Turret Test");
        Assert.True(game.Boot());
        var covered = SceneObject.Find("Turret Covered")!.GetComponent<Enemyfollow>()!;
        var shots = new TurretRig.ShotWatch();
        int plain = 0, homing = 0;
        bool coveredWarned = false;
        // 360 frames are six seconds. Warnings and shots are read on each frame, because either
        // could come and go between wider samples.
        for (int i = 0; i < 360; i++)
        {
            game.Step();
            coveredWarned |= covered.Charging;
            foreach (var b in shots.Fired())
            {
                if (b.GetComponent<Bullet>() != null) plain++;
                if (b.GetComponent<HomingBullet>() != null) homing++;
            }
        }
        Assert.True(plain >= 8, $"only {plain} plain bullets in six seconds");
        Assert.True(homing >= 1);
        Assert.False(coveredWarned);
    }
}

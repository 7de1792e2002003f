/*
 * Pins how attack setting files are read and how their errors are worded. Most cases feed text
 * straight to AttackSettingReader and compare the whole message, which names the file, then the
 * wave if there is one, then the field and the problem. The last two tests write real folders and
 * boot a CombatGame on them, to show that the same errors stop the boot and that good files end up
 * in the dictionaries of SkillServices.
 */
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class AttackSettingFileTests
{
    /// <summary>
    /// The first wave names its shape and the second gives it as a number and leaves most fields
    /// out, so one text covers both spellings and the defaults. The boot tests reuse it as a file
    /// that must load.
    /// </summary>
    private const string GoodRange = """
        { "hitLayerMask": 64, "waveInterval": 0.5, "delayAttackTime": 1,
          "rangeAttackSettings": [ { "rangeAttackType": "Fan", "effectSize": [2, 1, 2], "attackLength": 3, "attackRange": 90 },
                                   { "rangeAttackType": 2, "attackLength": 4 } ] }
        """;

    [Fact]
    public void AFileReadsWithShapesByNameOrNumberVectorsAsArraysAndTheWaveDefaults()
    {
        var f = AttackSettingReader.ReadRange("RangeAttackFile/Good.json", GoodRange);
        Assert.Equal((64, 0.5f, 1f), (f.hitLayerMask, f.waveInterval, f.delayAttackTime));
        Assert.Equal(2, f.rangeAttackSettings.Count);
        Assert.Equal(RangeAttackType.Fan, f.rangeAttackSettings[0].rangeAttackType);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 2), f.rangeAttackSettings[0].effectSize);
        var second = f.rangeAttackSettings[1];
        // Shape 2 reads as Circle. The multiplier 1, the empty effect name and the unit effect
        // size below are defaults, since the second wave sets only its shape and length.
        Assert.Equal((RangeAttackType.Circle, 4f, 1f, ""), (second.rangeAttackType, second.attackLength, second.attackMult, second.effectName));
        Assert.Equal(System.Numerics.Vector3.One, second.effectSize);
    }

    /// <summary>
    /// Waves are counted from 1 in messages, so a fault in the second array entry reads 第 2 波, and
    /// the empty waves before it must pass on their defaults. Faults outside the wave array name no
    /// wave. In the last case the line break puts the stray bracket on the second line of text,
    /// which the message reports.
    /// </summary>
    [Theory]
    [InlineData("""{ "rangeAttackSettings": [ {}, { "attackLength": "far" } ] }""", "攻击配置 F.json 第 2 波 字段 attackLength: 不是数字 \"far\"")]
    [InlineData("""{ "rangeAttackSettings": [ { "attackLenght": 3 } ] }""", "攻击配置 F.json 第 1 波 字段 attackLenght: 未知字段")]
    [InlineData("""{ "rangeAttackSettings": [ { "rangeAttackType": "Star" } ] }""", "攻击配置 F.json 第 1 波 字段 rangeAttackType: 不是有效的枚举值 \"Star\"")]
    [InlineData("""{ "rangeAttackSettings": [ { "rangeAttackType": 7 } ] }""", "攻击配置 F.json 第 1 波 字段 rangeAttackType: 未知形状 7")]
    [InlineData("""{ "rangeAttackSettings": [ {}, {}, { "effectSize": [1, 2] } ] }""", "攻击配置 F.json 第 3 波 字段 effectSize: 不是三维向量 [x, y, z] [1, 2]")]
    [InlineData("""{ "rangeAttackSettings": [ { "attackLength": 0 } ] }""", "攻击配置 F.json 第 1 波 字段 attackLength: 应大于 0 0")]
    [InlineData("""{ "waveInterval": -1, "rangeAttackSettings": [] }""", "攻击配置 F.json 字段 waveInterval: 不能为负 -1")]
    [InlineData("""{ "hitLayerMask": true }""", "攻击配置 F.json 字段 hitLayerMask: 不是数字 true")]
    [InlineData("""[ 1, 2 ]""", "攻击配置 F.json: 不是 JSON 对象")]
    [InlineData("{ \"waveInterval\": 1,\n \"rangeAttackSettings\": [ { ] }", "攻击配置 F.json: 不是有效的 JSON 第 2 行文本")]
    public void ABadAreaFileNamesItsFileWaveAndField(string text, string message)
    {
        var ex = Assert.Throws<AttackSettingException>(() => AttackSettingReader.ReadRange("F.json", text));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// The inline data holds just the part after the file name. A single bullet must have angle 0,
    /// so 60 with one bullet is refused, while several bullets may spread up to 360.
    /// </summary>
    [Theory]
    [InlineData("""{ "danmakuSettings": [ { "shotAngle": 60, "bulletCount": 1 } ] }""", "第 1 波 字段 shotAngle: 单发子弹的角度应为 0")]
    [InlineData("""{ "danmakuSettings": [ { "bulletCount": 3 }, { "bulletCount": 0 } ] }""", "第 2 波 字段 bulletCount: 子弹数至少为 1 0")]
    [InlineData("""{ "danmakuSettings": [ { "bulletSpeed": -2 } ] }""", "第 1 波 字段 bulletSpeed: 应大于 0 -2")]
    [InlineData("""{ "danmakuSettings": [ { "shotAngle": 400, "bulletCount": 4 } ] }""", "第 1 波 字段 shotAngle: 角度超过 360 400")]
    public void ABadBulletFileNamesItsWaveAndField(string text, string tail) =>
        Assert.Equal("攻击配置 D.json " + tail, Assert.Throws<AttackSettingException>(() => AttackSettingReader.ReadDanmaku("D.json", text)).Message);

    [Theory]
    [InlineData("""{ "assaultAttackSettings": [ { "assaultDurction": 0 } ] }""", "第 1 波 字段 assaultDurction: 应大于 0 0")]
    [InlineData("""{ "assaultAttackSettings": [ {}, { "isLockTarget": "yes" } ] }""", "第 2 波 字段 isLockTarget: 不是布尔值 \"yes\"")]
    public void ABadDashFileNamesItsWaveAndField(string text, string tail) =>
        Assert.Equal("攻击配置 A.json " + tail, Assert.Throws<AttackSettingException>(() => AttackSettingReader.ReadAssault("A.json", text)).Message);

    [Fact]
    public void ABrokenShippedStyleFileStopsTheBootWithItsNameAndWave()
    {
        // A new GUID in the name keeps runs from meeting in the same folder.
        var root = Path.Combine(Path.GetTempPath(), "liyuan-attacks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "DanmakuFile"));
        Directory.CreateDirectory(Path.Combine(root, "RangeAttackFile"));
        try
        {
            File.WriteAllText(Path.Combine(root, "RangeAttackFile", "Fine.json"), GoodRange);
            // The first wave is valid, so the message has to point at the second, and the sound
            // file in the other folder must not hide the failure.
            File.WriteAllText(Path.Combine(root, "DanmakuFile", "Ring.json"),
                """{ "danmakuSettings": [ { "shotAngle": 360, "bulletCount": 8 }, { "bulletSpeed": "fast" } ] }""");
            // Boot turns a launcher error into a failed Assert.True whose message carries the
            // error text. That is why any exception type is accepted and the text is searched for,
            // not compared whole. Dispose runs only if the boot wrongly succeeds.
            var ex = Assert.ThrowsAny<Exception>(() => CombatGame.Boot(attackRoot: root).Dispose());
            Assert.Contains("攻击配置 DanmakuFile/Ring.json 第 2 波 字段 bulletSpeed: 不是数字 \"fast\"", ex.Message);
        }
        finally
        {
            // The failed boot returned no CombatGame to dispose, so the launcher's statics are
            // cleared here before another test boots.
            Liyuan.Game.Framework.GameLanuncher.ResetStatics();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void GoodFilesLoadUnderTheirNamesByFamily()
    {
        var root = Path.Combine(Path.GetTempPath(), "liyuan-attacks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "RangeAttackFile"));
        Directory.CreateDirectory(Path.Combine(root, "AssaultAttackFile"));
        try
        {
            File.WriteAllText(Path.Combine(root, "RangeAttackFile", "Slam.json"), GoodRange);
            File.WriteAllText(Path.Combine(root, "AssaultAttackFile", "Rush.json"), """{ "assaultAttackSettings": [ {} ] }""");
            // The using scope ends with the try block, so the game is disposed before the finally
            // block deletes its folder.
            using var game = CombatGame.Boot(attackRoot: root);
            // Keys are file names without folder or extension. An empty dash wave gets the default
            // length 5, and the bullet family stays empty because its folder was not created.
            Assert.Equal(["Slam"], game.Skills.rangeAttackSettingFileDic.Keys);
            Assert.Equal(5f, game.Skills.assaultAttackBaseSettingFileDic["Rush"].assaultAttackSettings[0].assaultLength);
            Assert.Empty(game.Skills.danmakuSettingFileDic);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

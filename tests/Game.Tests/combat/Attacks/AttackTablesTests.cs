/*
 * Pins the attack numbers of the player and enemy animation sets to two text tables, and checks
 * that each hit falls inside its attack phase. The first test goes from table to code: Rows cuts a
 * table into cells, the key cell leads to a record on a loaded set, and the cells are compared
 * with its fields. The second goes from code to code, collecting records by reflection and
 * ignoring the tables. Both expect the same totals, 25 player and 21 enemy records, so a record
 * added to a set without a table row is noticed.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat;

/// <summary>
/// To change a record, change its row too; to add one, also raise the counts in both tests. In
/// short enemy rows the move end is not free: it is 0.7 of the attack end, so 0.9 s gives 0.63 and
/// 0.68 s gives 0.476.
/// </summary>
public sealed class AttackTablesTests : IDisposable
{
    // Index | clip | trail child | move distance | hit time | move start | move end | attack end | damage | angle | momentum
    // | critical type | critical factor | area knockdown | break block | use impulse | slow motion.
    private const string PlayerTable = """
        AttackKnockdown|attackKnockdown|-|1.5|0.65|0.2|0.6|1|20|0|0|None|0|no|no|no|yes
        0|attackX|trail_X|0.6|0.23|0.05|0.366|0.366|3|15|0.6|Vertical|0.2|no|no|no|no
        1|attackXX|trail_XX|0.6|0.22|0.15|0.35|0.4|5|15|0.6|Vertical|0.25|no|no|no|no
        2|attackXXX|trail_XXX|0.7|0.25|0.2|0.3|0.366|10|45|0.75|Horizontal|0.3|no|no|no|no
        3|attackXXXX|trail_XXXX|0.8|0.28|0.22|0.35|0.366|12|90|0.8|Horizontal|0.5|no|no|yes|no
        4|attackXXXXX|trail_XXXXX|0.8|0.3|0.15|0.35|0.366|16|45|1.5|Vertical|0.6|no|no|yes|yes
        5|attackO|trail_O|0.7|0.38|0.3|0.4|0.45|6|45|0.8|Horizontal|0.1|no|yes|no|no
        6|attackOO|trail_OO|0.7|0.34|0.1|0.35|0.4|10|45|0.8|Vertical|0.15|no|yes|no|no
        7|attackOOO|trail_OOO|1|0.5|0.36|0.55|0.6|15|15|1|None|0|no|yes|no|no
        8|attackOOOX|trail_OOOX|1|0.45|0.15|0.45|0.533|20|45|0.5|Vertical|0.8|no|yes|no|no
        9|attackOOOXX|trail_OOOXX|1|0.51|0.15|0.6|0.7|25|20|1.8|Vertical|1|no|yes|yes|yes
        10|attackXO|trail_XO|0.85|0.45|0.1|0.8|0.833|15|25|0.8|None|0|no|no|no|no
        11|attackXOO|trail_XOO|0.8|0.45|0.2|0.5|0.55|20|15|0.8|None|0|no|no|no|no
        12|attackXOOX|trail_XOOX|0.7|0.4|0.3|0.7|0.8|20|180|1|Vertical|0.8|no|no|yes|no
        13|attackXOOXX|trail_XOOXX|1.5|0.35|0.1|0.3|0.48|25|20|1.5|Vertical|1|no|no|yes|yes
        14|attackXXO|trail_XXO|0.7|0.3|0.15|0.4|0.6|15|90|1|None|0|yes|no|yes|yes
        15|attackXXOX|trail_XXOX|1|0.41|0.11|0.55|0.6|20|15|0.7|Vertical|1|no|no|yes|no
        16|attackXXOXX|trail_XXOXX|1|0.5|0.1|0.4|0.6|20|180|1.2|None|0|yes|no|yes|yes
        17|attackOOX|trail_OOX|0.8|0.45|0.25|0.5|0.66|15|25|0.7|Vertical|1.2|no|no|yes|yes
        18|attackOOXO|trail_OOXX|0.7|0.6|0.2|0.6|0.7|20|45|0.7|Vertical|1.4|no|no|no|no
        19|attackOOXOO|trail_OOXXX|1|0.45|0.05|0.65|1.03|25|30|1.5|Vertical|1.6|no|no|yes|yes
        20|attackOX|trail_OX|0.7|0.25|0.15|0.44|0.45|20|25|0.8|Vertical|0.4|no|no|yes|yes
        21|attackOXO|trail_OXO|1|0.35|0.25|0.4|0.55|20|90|1|Horizontal|0.5|no|no|yes|no
        22|attackOXOX|trail_OXOO|1|0.35|0.15|0.3|0.5|20|180|1.2|Horizontal|0.7|no|no|yes|no
        23|attackOXOXO|trail_OXOOO|1|0.35|0.15|0.5|1.1|25|180|1.8|Horizontal|0.9|no|no|yes|yes
        """;

    // Set.field (several with commas) | clip | form | move distance | hit time | move start | move end | attack end
    // | damage | angle | momentum. Short records: critical factor 1; full ones: 0; no flags, no critical type, no trail.
    private const string EnemyTable = """
        AnimSetEnemyArcher.AnimAttacksBow|bowFire|short|-1|2.95|0|2.1|3|10|20|1
        AnimSetEnemyBoss01.AnimAttacksSwordL|attackA|short|-1|0.5|0|0.63|0.9|10|20|1
        AnimSetEnemyBoss01.AnimAttacksSwordS|attackAA|short|-1|0.5|0|1.05|1.5|30|20|1
        AnimSetEnemyBoss01.AnimAttacksBash|attackBash|short|-1|0.5|0|1.05|1.5|30|20|5
        AnimSetEnemyBoss01.AnimAttacksAfterknockdown|attackAfterKnockdown|short|-1|0.5|0|1.05|1.5|30|-1|5
        AnimSetEnemyBoss02.AnimAttacksSwordL, AnimSetEnemyBoss03.AnimAttacksSwordL|attackA|short|-1|0.5|0|0.63|0.9|10|20|1
        AnimSetEnemyBoss02.AnimAttacksSwordS, AnimSetEnemyBoss03.AnimAttacksSwordS|attackB|short|-1|0.5|0|1.05|1.5|30|20|1
        AnimSetEnemyBossOrochi.AnimAttackX|attackX|short|0|0.6|0|1.19|1.7|10|60|2
        AnimSetEnemyBossOrochi.AnimAttackBerserk|attackO|short|0|0.9|0|2.45|3.5|30|30|3.5
        AnimSetEnemyBossOrochi.AnimAttackInjury|attackInjury|short|0|0.5|0|1.05|1.5|30|180|4
        AnimSetEnemyDoubleSwordsman.AnimAttacksSword1|attackA|short|1|0.25|0|0.35|0.5|7|20|1
        AnimSetEnemyDoubleSwordsman.AnimAttacksSword2|attackAA|short|1|0.25|0|0.35|0.5|7|20|1
        AnimSetEnemyDoubleSwordsman.AnimAttackWhirl|attackWhirl|short|1|0.25|0|0.28|0.4|7|10|1
        AnimSetEnemyMiniBoss.AnimAttacksSwordL|attackA|full|0.7|0.6|0.4|0.85|0.9|10|20|2.5
        AnimSetEnemyMiniBoss.AnimAttacksSwordS|attackB|full|0.7|0.6|0.4|0.85|0.9|10|20|2.5
        AnimSetEnemyMiniBoss.AnimRollAttack||short|0|0.5|0|1.05|1.5|30|20|3
        AnimSetEnemyPeasant.AnimAttacksSwordL|attackPeasant|full|0.8|0.68|0.55|0.75|0.8|5|20|1
        AnimSetEnemySwordsMan.AnimAttacksSwordL|attackA|short|0.7|0.3|0|0.476|0.68|7|20|1
        AnimSetEnemySwordsMan.AnimAttacksSwordCounter|attackCounter|full|1|0.65|0.4|0.68|0.7|15|25|2
        """;

    /// <summary>
    /// One host serves every set loaded within a test, so the final check for errors covers all
    /// those loads together.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_attack_record_matches_the_attack_tables_field_by_field()
    {
        var player = Actors.Make<AnimSetPlayer>(_game);
        int playerRows = 0;
        foreach (string[] row in Rows(PlayerTable))
        {
            // The key cell is either the word AttackKnockdown, for the record kept in its own
            // field, or an index into AttackData.
            AnimAttackData? record = row[0] == "AttackKnockdown" ? player.AttackKnockdown : player.AttackData[int.Parse(row[0], CultureInfo.InvariantCulture)];
            string where = "player " + row[0];
            Assert.NotNull(record);
            Assert.Equal(row[1], record.AnimName);
            if (row[2] == "-")
            {
                Assert.Null(record.Trail);
            }
            else
            {
                Assert.NotNull(record.Trail);
                // The trail has its own column because it cannot be worked out from the clip: row
                // 22 plays attackOXOX with trail_OXOO.
                Assert.Equal(row[2], record.Trail.Name);
                // The trail has to be a direct child of this player's own Trails object, not one
                // that belongs to the template or to another actor.
                Assert.Same(player.Trails!.Transform, record.Trail.Transform.Parent);
            }

            // Cells 3 to 10 are the eight numbers that both tables share, in the same order, so
            // one helper serves both.
            AssertNumbers(where, row.AsSpan(3, 8), record);
            // Enum.Parse is case-sensitive here and throws on an unknown name, so a misspelt cell
            // stops the test instead of passing as None.
            Assert.Equal(Enum.Parse<E_CriticalHitType>(row[11]), record.HitCriticalType);
            AssertClose(where + " CriticalModificator", row[12], record.CriticalModificator);
            // Any cell other than the exact word yes reads as false.
            Assert.Equal(row[13] == "yes", record.HitAreaKnockdown);
            Assert.Equal(row[14] == "yes", record.BreakBlock);
            Assert.Equal(row[15] == "yes", record.UseImpuls);
            Assert.Equal(row[16] == "yes", record.SloMotion);
            playerRows++;
        }

        // 24 combo rows and the knockdown make 25. Without this count, a table that lost rows
        // would still pass, as the loop checks what it is given.
        Assert.Equal(25, playerRows);
        Assert.Equal(24, player.AttackData.Length);

        int enemyRecords = 0;
        foreach (string[] row in Rows(EnemyTable))
        {
            // A row may name several fields that hold equal numbers. The 19 enemy rows thus stand
            // for 21 records, because two of them name both Boss02 and Boss03.
            foreach (string target in row[0].Split(", "))
            {
                string[] setAndField = target.Split('.');
                // The set is loaded anew for each target, even when neighbouring rows name the
                // same one.
                AnimSet set = Actors.Make(_game, setAndField[0]);
                // GetField with a name alone finds public fields. A renamed or non-public field
                // gives null, and the GetValue call then throws, so the table has to follow the
                // field names exactly.
                var record = (AnimAttackData?)set.GetType().GetField(setAndField[1])!.GetValue(set);
                Assert.NotNull(record);
                // The mini boss's roll attack has an empty clip cell. Splitting on the bar keeps
                // empty cells, so the expected name is an empty string and the later columns do
                // not shift.
                Assert.Equal(row[1], record.AnimName);
                AssertNumbers(target, row.AsSpan(3, 8), record);
                // The enemy table has no column for the critical factor; it follows from the form,
                // 1 for short records and 0 for full ones.
                Assert.Equal(row[2] == "short" ? 1f : 0f, record.CriticalModificator);
                Assert.Equal(E_CriticalHitType.None, record.HitCriticalType);
                Assert.False(record.HitAreaKnockdown || record.BreakBlock || record.UseImpuls || record.SloMotion, target + " has a flag set");
                Assert.Null(record.Trail);
                enemyRecords++;
            }
        }

        Assert.Equal(21, enemyRecords);
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void Every_shipped_attack_record_hits_before_its_attack_phase_ends()
    {
        // The attack phase ends at the record's attack end, or, for the player's records, which its
        // component may hand out as the last of a combo, at 0.9 of the clip; the melee state resolves
        // the hit only inside it. Every record of every set is found by its fields, so a new record is
        // checked without being listed here.
        var late = new List<string>();
        // Problems are gathered in the list and asserted once at the end, so a single run names
        // every bad record, while this counter shows that the search found any records at all.
        int records = 0;
        foreach ((string setName, string _) in Actors.Kinds)
        {
            AnimSet set = Actors.Make(_game, setName);
            Animation animation = set.GetComponent<Animation>()!;
            foreach (AnimAttackData record in RecordsOf(set))
            {
                records++;
                string where = setName + " " + record.AnimName;
                // A hit exactly at the end counts as late too. The archer's bowFire passes
                // narrowly, with its hit at 2.95 s and its end at 3 s.
                if (record.HitTime >= record.AttackEndTime)
                {
                    late.Add(where + ": hit at " + Text(record.HitTime) + " s, attack phase ends at " + Text(record.AttackEndTime) + " s");
                }

                // The mini boss's roll attack names no clip: its state plays its own.
                if (record.AnimName.Length == 0)
                {
                    // The skip comes after the count and the first timing check, so the roll
                    // attack is still held to both; only the clip lookup is left out.
                    continue;
                }

                if (animation[record.AnimName] is not { } clip)
                {
                    // A missing clip is reported like a late hit instead of throwing, so the
                    // remaining records are still checked.
                    late.Add(where + ": no such clip in the set's table");
                }
                else if (set is AnimSetPlayer && record.HitTime >= 0.9f * clip.Length)
                {
                    // The second limit depends on the clip's length, not on the record: a hit at
                    // 0.45 s needs a clip longer than 0.5 s, since 0.9 × 0.5 = 0.45 would already
                    // be late. It applies to the knockdown record as well.
                    late.Add(where + ": hit at " + Text(record.HitTime) + " s, a combo's last attack phase ends at " + Text(0.9f * clip.Length) + " s");
                }
            }
        }

        Assert.True(late.Count == 0, string.Join("; ", late));
        // These are the totals of the table test. If they differ here, a record was added or
        // removed, or sits in a kind of field that RecordsOf does not look into.
        Assert.Equal(25 + 21, records);
    }

    /// <summary>
    /// The span has to start at the move distance and hold eight cells in this order; the label
    /// tells which row and which field failed.
    /// </summary>
    private static void AssertNumbers(string where, ReadOnlySpan<string> cells, AnimAttackData record)
    {
        AssertClose(where + " MoveDistance", cells[0], record.MoveDistance);
        AssertClose(where + " HitTime", cells[1], record.HitTime);
        AssertClose(where + " AttackMoveStartTime", cells[2], record.AttackMoveStartTime);
        AssertClose(where + " AttackMoveEndTime", cells[3], record.AttackMoveEndTime);
        AssertClose(where + " AttackEndTime", cells[4], record.AttackEndTime);
        AssertClose(where + " HitDamage", cells[5], record.HitDamage);
        AssertClose(where + " HitAngle", cells[6], record.HitAngle);
        AssertClose(where + " HitMomentum", cells[7], record.HitMomentum);
    }

    /// <summary>
    /// Allows an absolute difference below 0.00001, because derived values such as 0.7 × 1.7 are
    /// rounded floats and need not equal the parsed 1.19 exactly. A NaN fails, since its comparison
    /// is false.
    /// </summary>
    private static void AssertClose(string what, string expected, float actual)
    {
        // The invariant culture keeps the point as decimal separator, whatever the machine's
        // regional settings are.
        float value = float.Parse(expected, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(value - actual) < 1e-5f, what + ": expected " + expected + ", was " + actual.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Yields the attack records held in the set's instance fields, whether directly or in an
    /// array, and skips nulls. Records in other collections, in properties or in static fields are
    /// not found, and one held by two fields would come out twice.
    /// </summary>
    private static IEnumerable<AnimAttackData> RecordsOf(AnimSet set)
    {
        const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs from the concrete set up to, but not including, AnimSet. Reflection on a derived
        // type does not return the private fields of its base types, so each level has to be asked
        // itself.
        for (Type? type = set.GetType(); type is not null && type != typeof(AnimSet); type = type.BaseType)
        {
            // DeclaredOnly limits each step to the fields of that level; without it, inherited
            // public fields would be returned at several levels and inflate the count.
            foreach (FieldInfo field in type.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                // The test is on the value, not on the declared type, so a field typed as object
                // would be found too, and a null field matches neither branch.
                object? value = field.GetValue(set);
                if (value is AnimAttackData record)
                {
                    yield return record;
                }
                else if (value is AnimAttackData?[] array)
                {
                    foreach (AnimAttackData? item in array)
                    {
                        if (item is not null)
                        {
                            yield return item;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Formats times with a decimal point, so that a failure message reads like the table cells.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Trimming removes indentation and any carriage return from each line, and blank lines are
    /// dropped. Cells are not trimmed, so a space beside a bar becomes part of the text. A player
    /// row gives 17 cells, an enemy row 11.
    /// </summary>
    private static string[][] Rows(string table)
        => Array.ConvertAll(table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), static line => line.Split('|'));
}

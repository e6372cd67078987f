/*
 * Checks the play record itself: the repairs after decoding, the XML it is stored as, and the
 * encoded text around that XML. GameData holds arrays for storage and lists and maps for use;
 * OnDeserialized fills the latter from the arrays and repairs them, and PreSerialize writes them
 * back. GameDataToString turns a record into encrypted Base64 text, and StringToGameData reverses
 * this but leaves the call of OnDeserialized to its caller. The environment's clock stands at Now,
 * so time stamps can be compared exactly.
 */
using System.Text;
using System.Xml.Linq;
using Tofu.Engine;

namespace Tofu.Game.Tests.Storage;

public sealed class GameDataRecordTests : IDisposable
{
    static readonly DateTime Now = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
    readonly StorageTestEnv env = new(Now);

    public void Dispose() => env.Dispose();

    [Fact]
    public void ANewRecordOwnsAndWearsTheDefaultsAfterItsRepairs()
    {
        var record = GameDataManager.CreateData();
        record.OnDeserialized();

        Assert.Equal(new[] { 1, 1001, 2001, 3001 }, record.avatarIdList);
        Assert.Equal((1, 1001, 3001, 2001), (record.avatarId, record.backgroundId, record.stackObjectId, record.petId));
        Assert.Equal(new long[11], record.lastAdRewardTimeList);
        Assert.Equal(1, record.dailyLoginCount);
        Assert.Equal(-1, record.lastPlayCampaignId);
        Assert.Equal(StorageTestEnv.Version, record.lastPlayedVersion);
        Assert.Equal("0.1.0", new GameData().lastPlayedVersion);

        // A stamp is the UTC tick count with bit 62 set, the layout that DateTime.ToBinary gives a
        // UTC time. Comparing with bare ticks would fail.
        long stamp = Now.Ticks | (1L << 62);
        Assert.Equal(stamp, record.beginPlayTime);
        Assert.Equal(stamp, record.lastPlayTime);
        Assert.Equal(stamp, record.beginPlayTimeForCampaign);
        Assert.Equal(Now, TimeStamp.ToUtc(stamp));
        Assert.Equal(DateTime.MinValue, TimeStamp.ToUtc(TimeStamp.Never));
    }

    /// <summary>
    /// The rows show two rules. With fewer than two ids, 1 and 1001 are added if missing; 2001 and
    /// 3001 are added if missing whatever the count. So { 5 } becomes 5, 1, 1001, 2001, 3001, but {
    /// 5, 6 } gains only 2001 and 3001. Null counts as empty, and stored ids keep their place in
    /// front.
    /// </summary>
    public static TheoryData<int[]?, int[]> OwnedLists => new()
    {
        { null, new[] { 1, 1001, 2001, 3001 } },
        { new[] { 1, 1001 }, new[] { 1, 1001, 2001, 3001 } },
        { new[] { 1, 1001, 2001 }, new[] { 1, 1001, 2001, 3001 } },
        { new[] { 1 }, new[] { 1, 1001, 2001, 3001 } },           // no duplicate of 1
        { new[] { 5 }, new[] { 5, 1, 1001, 2001, 3001 } },
        { new[] { 5, 6 }, new[] { 5, 6, 2001, 3001 } },           // two ids: the first defaults are not forced
        { new[] { 3001, 2001, 1, 1001 }, new[] { 3001, 2001, 1, 1001 } },
    };

    [Theory]
    [MemberData(nameof(OwnedLists))]
    public void RepairsAppendOnlyTheMissingDefaultIds(int[]? stored, int[] expected)
    {
        var record = new GameData { avatarIdArray = stored };
        record.OnDeserialized();
        Assert.Equal(expected, record.avatarIdList);
    }

    /// <summary>
    /// Three stored times gain eight zeroes to reach eleven, while twelve stay twelve. The stored
    /// values start at 1, so none of them can be mistaken for padding.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(3, 11)]
    [InlineData(11, 11)]
    [InlineData(12, 12)]
    public void AdvertisementTimesArePaddedToOnePerPurposeAndNeverCut(int stored, int expected)
    {
        var times = Enumerable.Range(1, stored).Select(i => (long)i).ToArray();
        var record = new GameData { lastAdRewardTimeArray = times };
        record.OnDeserialized();
        Assert.Equal(expected, record.lastAdRewardTimeList.Count);
        Assert.Equal(times, record.lastAdRewardTimeList.Take(stored));
        Assert.All(record.lastAdRewardTimeList.Skip(stored), t => Assert.Equal(0, t));
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(12345L, false)]
    public void AMissingCampaignStartBecomesTheLoadTime(long stored, bool replaced)
    {
        var record = new GameData { beginPlayTimeForCampaign = stored };
        record.OnDeserialized();
        Assert.Equal(replaced ? TimeStamp.FromUtc(Now) : stored, record.beginPlayTimeForCampaign);
    }

    /// <summary>
    /// In each row the expected stamp is the app argument, whether the stored version is older,
    /// newer, shorter, unparsable or null. The stored text must never make the update throw or be
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.0", "1.2.0")]
    [InlineData("1.2.1", "1.2.0", "1.2.1")]
    [InlineData("1.2", "1.2.0", "1.2")]
    [InlineData("1.2.0", "1.3.0", "1.2.0")]   // an older build still stamps itself
    [InlineData("1.2.0", "beta", "1.2.0")]
    [InlineData("1.2.0", null, "1.2.0")]
    public void TheVersionStampFollowsTheRunningVersion(string app, string? stored, string expected)
    {
        var record = new GameData { lastPlayedVersion = stored! };
        record.UpdateVersionStamp(app);
        Assert.Equal(expected, record.lastPlayedVersion);
    }

    /// <summary>
    /// A duplicate key in the stored array must not make the load throw, as Dictionary.Add would;
    /// the later entry replaces the earlier one.
    /// </summary>
    [Fact]
    public void ARepeatedMapKeyKeepsItsLastValue()
    {
        var record = new GameData
        {
            powerUpArray = new[] { new KeyValueOfintint { Key = 1, Value = 2 }, new KeyValueOfintint { Key = 1, Value = 5 } },
        };
        record.OnDeserialized();
        Assert.Equal(new Dictionary<int, int> { [1] = 5 }, record.powerUpDictionary);
    }

    /// <summary>
    /// Builds a record whose values differ from those of a new one, so that a member lost in
    /// storage shows up. Lists and maps are filled out of order, for example 3, 1, 2, so that
    /// sorting would show up as well.
    /// </summary>
    static GameData FullRecord()
    {
        var r = new GameData
        {
            beginPlayTime = TimeStamp.FromUtc(Now.AddDays(-30)),
            lastPlayedVersion = "1.1.9",
            lastPlayTime = TimeStamp.FromUtc(Now.AddHours(-2)),
            playCount = 42, point = 1234, highScore = 321, totalScore = 9876, gachaCount = 7,
            justJumpCount = 55, rocketCount = 3, shieldCount = 4,
            beginPlayTimeForCampaign = TimeStamp.FromUtc(Now.AddDays(-10)),
            dailyLoginCount = 9,
            avatarId = 5, backgroundId = 1003, stackObjectId = 3002, petId = 2004,
            isRandomAvatar = true, isRandomBackground = true, isRandomStackObject = true, isRandomPet = true,
            lastPetBirthTime = TimeStamp.FromUtc(Now.AddHours(20)),
            _adCountReward = 11, adCountInterstitial = 12,
            lastAdRewardTime = TimeStamp.FromUtc(Now.AddMinutes(-5)),
            enableAdRocket = true, enableAdShield = true, isDeleteAd = true,
            lastTimeShowedTalvekBadge = TimeStamp.FromUtc(Now.AddDays(-1)),
            lastPlayCampaignId = 3,
        };
        // Must come before the lines below: it creates the lists and maps they add to, and pads
        // the advertisement times to eleven, without which index 3 would not exist. The 77 added
        // later is the twelfth time.
        r.OnDeserialized();
        r.consecutiveDaysList.AddRange(new[] { 0, 4, 2 });
        r.loginBonusIdList.AddRange(new[] { 3, 1, 2 });
        r.avatarIdList.AddRange(new[] { 5, 1003, 3002, 2004 });
        r.newAvatarIdList.AddRange(new[] { 1003, 5 });
        r.avatarIdListShowed.AddRange(new[] { 5, 2009 });
        r.eggsAvatarList.AddRange(new[] { 2009, 2004 });
        r.petsAvatarList.AddRange(new[] { 2004, 2002 });
        r.missionClearedList.AddRange(new[] { 2001, 1001, 1002 });
        r.missionFailedCountDictionary[1003] = 4;
        r.missionFailedCountDictionary[1001] = 1;
        r.lastAdRewardTimeList[3] = TimeStamp.FromUtc(Now.AddMinutes(-30));
        r.lastAdRewardTimeList.Add(77);
        r.campaignDictionary[20] = 6;
        r.campaignDictionary[2] = 8;
        r.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = 2, stackedCount = 140, lastRewardTime = TimeStamp.FromUtc(Now) });
        r.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = 1, stackedCount = 300, lastRewardTime = 0 });
        r.powerUpDictionary[3] = 2;
        r.powerUpDictionary[1] = 4;
        return r;
    }

    /// <summary>
    /// Gives the plain XML, without shortened names or encryption, so that two records can be
    /// compared as text. PreSerialize must run first, or changes made to the lists and maps would
    /// be missing; it also alters the record passed in.
    /// </summary>
    static string Xml(GameData record)
    {
        record.PreSerialize();
        using var stream = new MemoryStream();
        new System.Runtime.Serialization.DataContractSerializer(typeof(GameData)).WriteObject(stream, record);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    [Fact]
    public void ARecordWithEveryFieldSetSurvivesARoundTripInOrder()
    {
        var original = FullRecord();
        var text = GameDataManager.GameDataToString(original);
        var copy = GameDataManager.StringToGameData(text);
        // The decoded record has only its arrays filled. Without this call the lists read below
        // would not hold the stored values, and Xml would write those unfilled lists back over the
        // arrays.
        copy.OnDeserialized();

        Assert.Equal(Xml(original), Xml(copy));
        Assert.Equal(new[] { 3, 1, 2 }, copy.loginBonusIdList);
        Assert.Equal(new[] { 2004, 2002 }, copy.petsAvatarList);
        Assert.Equal(new[] { 1003, 1001 }, copy.missionFailedCountDictionary.Keys);
        Assert.Equal(new[] { 20, 2 }, copy.campaignDictionary.Keys);
        Assert.Equal(new[] { 2, 1 }, copy.apartmentRoomDataList.Select(a => a.apartmentDataId));
        Assert.Equal(12, copy.lastAdRewardTimeList.Count);
        Assert.Equal("1.1.9", copy.lastPlayedVersion);
        Assert.True(copy.isDeleteAd && copy.enableAdShield && copy.isRandomPet);
        Assert.Equal(11, copy.AdCountReward);
    }

    /// <summary>
    /// DataContractSerializer expects members in ordinal name order and passes over an element that
    /// comes out of turn, so the order is part of the format. Ordinal means text order: Data10 and
    /// Data101 come before Data2. A member added to the contract changes the count of 43.
    /// </summary>
    [Fact]
    public void TheStoredXmlIsTheDataContractFormWithMembersInOrdinalOrder()
    {
        var xml = XElement.Parse(Xml(FullRecord()));
        XNamespace ns = GameData.ContractNamespace;
        XNamespace arrays = "http://schemas.microsoft.com/2003/10/Serialization/Arrays";

        Assert.Equal(ns + "GameData", xml.Name);
        Assert.Equal("http://www.w3.org/2001/XMLSchema-instance", xml.GetNamespaceOfPrefix("i")?.NamespaceName);
        var names = xml.Elements().Select(e => e.Name.LocalName).ToList();
        Assert.Equal(43, names.Count);
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Equal(new[] { "Data0", "Data1", "Data10", "Data101", "Data102", "Data11", "Data12", "Data2", "Data201" }, names.Take(9));
        Assert.Equal(new[] { "Data9", "Data901" }, names.TakeLast(2));

        Assert.Equal(new[] { "0", "4", "2" }, xml.Element(ns + "Data8")!.Elements(arrays + "int").Select(e => e.Value));
        Assert.All(xml.Element(ns + "Data403")!.Elements(), e => Assert.Equal(arrays + "long", e.Name));
        var entry = xml.Element(ns + "Data302")!.Elements().First();
        // Map entries are in the record's own namespace, unlike plain int and long arrays, which
        // use the serializer's shared arrays namespace.
        Assert.Equal(ns + "KeyValueOfintint", entry.Name);
        Assert.Equal(new[] { "Key", "Value" }, entry.Elements().Select(e => e.Name.LocalName));
        var room = xml.Element(ns + "Data801")!.Elements().First();
        Assert.Equal(ns + "ApartmentRoomData", room.Name);
        Assert.Equal(new[] { "apartmentDataId", "lastRewardTime", "stackedCount" }, room.Elements().Select(e => e.Name.LocalName));
        Assert.Equal("true", xml.Element(ns + "Data501")!.Value);
    }

    /// <summary>
    /// The text is Base64 over a 16-byte IV followed by the AES-CBC ciphertext. The fresh IV makes
    /// two encodings of one record differ. Inside, KeyValueOfintint is shortened to KVOii, which
    /// decoding has to undo before the XML is read.
    /// </summary>
    [Fact]
    public void EncodingShortensNamesEncryptsUnderAFreshIvAndDecodesUnderTheSameKeyOnly()
    {
        var record = FullRecord();
        var a = GameDataManager.GameDataToString(record);
        var b = GameDataManager.GameDataToString(record);
        Assert.NotEqual(a, b);
        Assert.DoesNotContain('\n', a);

        var bytes = Convert.FromBase64String(a);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(StorageTestEnv.Key);
        var xml = Encoding.UTF8.GetString(aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16)));
        Assert.StartsWith("<GameData ", xml);
        Assert.Contains("<KVOii>", xml);
        Assert.DoesNotContain("KeyValueOfintint", xml);

        Assert.Equal(42, GameDataManager.StringToGameData(b).playCount);
        StorageTestEnv.UseKey(StorageTestEnv.OtherKey);
        // The exception type is left open because a wrong key can fail at the padding or, if the
        // padding happens to fit, later at the XML.
        Assert.ThrowsAny<Exception>(() => GameDataManager.StringToGameData(a));
    }

    /// <summary>
    /// Members absent from the XML keep the zero or null of their type, and Data8 is explicitly
    /// nil. OnDeserialized has to turn such null arrays into empty lists and maps.
    /// </summary>
    [Fact]
    public void AnOldRecordWithoutLaterMembersLoadsWithZeroesAndEmptyLists()
    {
        var xml = "<GameData xmlns=\"http://schemas.datacontract.org/2004/07/\" xmlns:i=\"http://www.w3.org/2001/XMLSchema-instance\">" +
                  "<Data0>5</Data0><Data3>7</Data3><Data8 i:nil=\"true\"/></GameData>";
        var record = GameDataManager.StringToGameData(Encrypt(xml));
        Assert.Equal(7, record.playCount);
        Assert.Equal(0, record.dailyLoginCount);    // the constructor does not run for a decoded record
        record.OnDeserialized();
        Assert.Empty(record.consecutiveDaysList);
        Assert.Empty(record.powerUpDictionary);
        Assert.Empty(record.apartmentRoomDataList);
        Assert.Equal(new[] { 1, 1001, 2001, 3001 }, record.avatarIdList);
    }

    [Fact]
    public void ADocumentTypeDeclarationIsRefused()
    {
        var xml = "<!DOCTYPE GameData [<!ENTITY e \"7\">]>" +
                  "<GameData xmlns=\"http://schemas.datacontract.org/2004/07/\"><Data3>&e;</Data3></GameData>";
        var error = Assert.ThrowsAny<Exception>(() => GameDataManager.StringToGameData(Encrypt(xml)));
        // The serializer may wrap the reader's exception in one of its own, so either level is
        // accepted.
        Assert.IsType<System.Xml.XmlException>(error.InnerException ?? error);
    }

    /// <summary>
    /// Packs hand-written XML the way StringToGameData expects it, IV first and ciphertext after. A
    /// constant IV is enough because the decoder takes it from the text. Names are not shortened,
    /// so the XML has to use the full ones.
    /// </summary>
    static string Encrypt(string xml)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(StorageTestEnv.Key);
        var iv = new byte[16];
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(xml), iv);
        return Convert.ToBase64String(iv.Concat(cipher).ToArray());
    }
}

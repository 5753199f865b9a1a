/*
 * Holds a complete stored profile from an early version as JSON text, to be seeded into a store or
 * parsed where loading and migration of old data matter. It lacks the top-level keys offers,
 * newOffers, storeItems, boxes and missions, and it ends with oldCastleSlots, which the current
 * key list does not contain. Sections that are present are partly short too: lives has no
 * infiniteLivesGivenTimeUTC, quickFight has no opponent, and analytics.gameplay has just seven
 * counters. Those gaps are the point of the data, so filling them in would remove the cases it
 * stands for.
 */
namespace Game.Tests.App.Profile;

/// <summary>
/// Parts of the text depend on each other. The castle's second block has the id
/// 0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70, which is also the uuid of the first generated block, so
/// both must change together; its first block, king_static_1, names no generated block. The second
/// generated block is in the inventory but not placed. The two also differ in shape, with three and
/// four vertices, and in source reward, null and chest_1. The second has no unit placement and
/// negative consumption values. The three currency arrays have equal length, one entry per
/// currency.
/// </summary>
internal static class ProfileFixtures
{
    /// <summary>
    /// A profile as a 1.4.0 build wrote it: no offers, shop or box sections yet, a castle that still
    /// names older static blocks, two generated blocks in the inventory and a key later builds dropped.
    /// </summary>
    public const string Profile_1_4_0 = """
    {
      "profileVersion": "1.4.0",
      "settings": { "rateMeShown": true, "wasFights": true, "isLowQuality": false },
      "tutorials": { "shownPopupStages": [0, 1], "shownStages": [0, 2, 3] },
      "playerStats": { "initialResourcesClaimed": true, "stage": 4 },
      "islandsProgress": {
        "defeatedOpponentIds": ["island_0_opponent_0", "island_0_opponent_1"],
        "lastUnshownDefeatedOpponentId": "island_0_opponent_1",
        "defeatedIslandIds": [],
        "lastShownDefeatedIslandId": ""
      },
      "lives": { "lastUpdateTimeUTC": 133500000000000000, "lastLivesCount": 3, "lastFinishingTimeUTC": 0, "timeUntilEndOfInfiniteLivesUTC": 0 },
      "analytics": {
        "tech": { "lastSessionUtc": 133500000000000000, "sessionsCountDuring24h": 1, "sessionsCount": 30, "activeDaysInGame": 9,
                  "lastSessionNumberSinceInstall": 14, "firstSessionTimeUtc": 132000000000000000, "secondsSpentInGame": 7200,
                  "summaryLastSessionsSeconds": 7100, "hasData": true },
        "gameplay": { "totalFightsPlayedCount": 12, "totalWinsCount": 8, "winsInARowCount": 2, "lastGameModeOpened": 0,
                      "lastGameModePlayed": 0, "workshopOpenedCount": 5, "currentCastleSetup": "kings:1 cannons:2" }
      },
      "singleEditableCastle": {
        "gridId": "_Full",
        "blocks": [
          { "position": { "x": 0, "y": 0 }, "rotation": 0, "blockId": "king_static_1", "hasSerializedBlock": false, "serializedBlock": {} },
          { "position": { "x": 1, "y": 0 }, "rotation": 1, "blockId": "0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70", "hasSerializedBlock": false, "serializedBlock": {} }
        ],
        "seed": 1234
      },
      "unlockedCastleElements": { "blockIds": [{ "id": "cannon_1", "isNew": false }], "gridIds": [{ "id": "grid_4x4", "isNew": true }] },
      "castleStats": { "kingsCapacity": 1 },
      "currencies": { "values": [1500, 40, 0], "paidValuesCount": [0, 40, 0], "paidValuesNumber": [0, 0, 0] },
      "playerDynamicBlocks": {
        "blocks": [
          { "uuid": "0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70", "serializationVersion": 1, "sourceRewardId": null, "seed": 77,
            "form": { "id": "form_L", "seed": 5, "structuresHealth": 10, "formHealth": 50,
                      "grid": { "position": { "x": 0, "y": 0 }, "width": 1, "height": 1, "flags": [true] },
                      "parts": [ { "position": { "X": 0, "Y": 0 }, "scale": { "X": 1, "Y": 1 }, "rotation": 0, "trianglulationId": "t1",
                                   "shape": { "m_pathes": [ { "m_vertices": [ { "X": 0, "Y": 0 }, { "X": 10000, "Y": 0 }, { "X": 0, "Y": 10000 } ], "m_isClosed": true } ] },
                                   "shapePrecalculations": { "longerAABB": { "x": 0, "y": 0, "width": 1, "height": 1 }, "longerAngle": 0 } } ],
                      "joints": [], "anchors": [],
                      "unitPlacement": { "hasValue": true, "cellPosition": { "x": 0, "y": 0 }, "verticalOffset": 0 } },
            "unit": { "unitType": 2, "level": 1 },
            "parameters": { "continuousTier": 6, "powerConsumption": 2, "manaConsumption": 0 } },
          { "uuid": "5d1e0a9b-3c7f-4a2e-8b6d-9f0c1e2a3b4c", "serializationVersion": 1, "sourceRewardId": "chest_1", "seed": 78,
            "form": { "id": "form_I", "seed": 9, "structuresHealth": 10, "formHealth": 40,
                      "grid": { "position": { "x": 0, "y": 0 }, "width": 1, "height": 1, "flags": [true] },
                      "parts": [ { "position": { "X": 0, "Y": 0 }, "scale": { "X": 1, "Y": 1 }, "rotation": 0, "trianglulationId": "t2",
                                   "shape": { "m_pathes": [ { "m_vertices": [ { "X": 0, "Y": 0 }, { "X": 10000, "Y": 0 }, { "X": 10000, "Y": 10000 }, { "X": 0, "Y": 10000 } ], "m_isClosed": true } ] },
                                   "shapePrecalculations": { "longerAABB": { "x": 0, "y": 0, "width": 1, "height": 1 }, "longerAngle": 0 } } ],
                      "joints": [], "anchors": [],
                      "unitPlacement": { "hasValue": false, "cellPosition": { "x": 0, "y": 0 }, "verticalOffset": 0 } },
            "unit": { "unitType": 0, "level": 0 }, "parameters": { "continuousTier": 0, "powerConsumption": -3, "manaConsumption": -1 } }
        ],
        "hasUnshownBlocks": true
      },
      "purchases": { "purchases": [ { "storeItemId": "gems_pack_1", "timeUtc": 133400000000000000, "profileVersion": "1.3.2", "progressResetsCount": 0 } ] },
      "quickFight": { "boxProgress": 1, "winStreak": 0, "bestWinStreak": 3, "boxIndex": 2, "winIndex": 5 },
      "oldCastleSlots": [ { "slot": 0 } ]
    }
    """;
}

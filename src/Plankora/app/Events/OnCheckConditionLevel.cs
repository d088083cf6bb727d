/*
 * Pairs a level condition with an integer for subscribers of GameEvents.onCheckConditionLevel.
 */
namespace Plankora;

public delegate void OnCheckConditionLevel(ConditionPassLevelType conditionType, int _value);

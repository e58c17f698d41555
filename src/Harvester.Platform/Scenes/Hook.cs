/*
 * Tells Engine.CallHook which component hook to run and HookSet.Handles which physics event is
 * meant.
 */
namespace Harvester.Platform.Scenes;

internal enum Hook
{
    Created,
    Enabled,
    Disabled,
    FirstFrame,
    Frame,
    PhysicsStep,
    AfterFrame,
    TriggerEntered,
    TriggerStaying,
    TriggerLeft,
    ContactStaying,
    FocusChanged,
    PauseChanged,
    Quitting,
    Destroyed,
}

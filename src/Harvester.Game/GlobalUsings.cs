global using Harvester.Game.State;

global using Harvester.Game.Common;
global using Harvester.Game.State;

-- demo.map: the sample map 2001 under the map camera. InitMap puts the tile loader on the scene's "Map/Background";
-- the map loads on the next frame (the loader finds its scene objects on its first frame). Once it is in, the
-- camera follows the scene's "Marker" (a cube), which walks a slow figure of eight over the map from its middle, so
-- tiles stream in and out as the view moves; the camera keeps the view inside the map at its edges, and the screen
-- shakes now and then.
local M = {}

local MAP_ID = 2001

local function walk(map, marker, shake)
  local width, depth = map:GetMapWidth(), map:GetMapHeight()
  local step = 0
  LuaLooper:GetInstance():FrameScheduleAlways(function()
    step = step + 1
    local a = step * 0.004
    -- A figure of eight from the middle, wider than the map, so the clamp at the edges shows too.
    local x = width * 0.5 + width * 0.6 * math.sin(a)
    local z = depth * 0.5 - 100 + depth * 0.45 * math.sin(2 * a)
    marker:Gettransform():Setposition(Vector3(x, 0, z))
    -- Every eight seconds the screen shakes (the curves are on the scene's "ShakeFx").
    if shake ~= nil and step % 240 == 120 then
      shake:SetShake(true)
      shake:Setenabled(false)
      shake:Setenabled(true)
    end
  end, 1, 0, false)
end

function M.start()
  if GameObject:Find("Map") == nil then
    LogLua("demo.map: this scene has no map")
    return
  end
  local map = MapManager:GetInstance()
  map:InitMap()
  local marker = GameObject:Find("Marker")
  local camera = GlobalObject:GetInstance():GetCameraCtrl()
  LuaLooper:GetInstance():FrameScheduleOnce(function()
    map:LoadMap(MAP_ID, 0, 0, function(progress)
      if progress < 1 then
        return
      end
      LogLua("demo.map: map " .. map:GetMapID() .. " loaded, " .. map:GetMapWidth() .. " x " .. map:GetMapHeight())
      if marker ~= nil and camera ~= nil then
        camera:SetFollowObject(marker)
        local fx = GameObject:Find("ShakeFx")
        walk(map, marker, fx ~= nil and fx:GetComponent("ShakeScreen") or nil)
      end
    end)
  end, 1, false)
end

return M

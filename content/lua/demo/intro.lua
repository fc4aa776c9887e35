-- The intro: the log-in videos on the UI camera and the profiler overlay in the top left corner of the main canvas.
-- The intro video plays once; when it ends the looping background would start behind the log-in form, which the
-- sample does not have, so it is stopped at once and the game shows. Without video files (the content tool makes
-- them when ffmpeg is installed) the player logs one error and the intro ends straight away.
local intro = { ended = false }

-- What runs once the intro is over (at once if it is over already).
function intro.whenEnded(f)
  if intro.ended then
    f()
  else
    intro.next = f
  end
end

function intro.finish(why)
  if intro.ended then
    return
  end
  intro.ended = true
  LogLua("intro: " .. why)
  if intro.next ~= nil then
    intro.next()
  end
end

LoginVideo:SetCallback(function(json)
  LoginVideo:StopBg()
  intro.finish("the intro video ended")
end)
LoginVideo:Prepare()
LoginVideo:PlayShow()
LogLua("intro: playing the intro video")

-- The overlay goes on the main canvas; a scene without one has no overlay.
local canvas = GameObject:FindWithTag("MainCanvas")
if canvas == nil then
  LogLua("intro: no main canvas, no profiler overlay")
  return intro
end
ResourceManager:GetInstance():LoadAsset("assets/ui/profiler.vessarn", "Profiler", "GameObject", function(template)
  if template == nil then
    LogWarningLua("intro: the profiler overlay's template is missing")
    return
  end
  local overlay = Object:Instantiate(template)
  overlay:Setname("Profiler")
  overlay:GetComponent("RectTransform"):SetParent(canvas:GetComponent("RectTransform"), false)
  overlay:SetActive(true)
  LogLua("intro: profiler overlay shown")
end)

return intro

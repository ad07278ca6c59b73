-- Fills a board with exactly RECORDS records, RECORDS / THREADS names per wrk thread (run with -t
-- THREADS): each thread posts its own names, starting over once all are sent, and stops when it has
-- been answered as many times as it has names.
-- BOARD_PRIVATE: the board's private code.
local threads = 0

function setup(thread)
  thread:set("id", threads)
  threads = threads + 1
end

function init()
  share = math.floor(tonumber(os.getenv("RECORDS")) / tonumber(os.getenv("THREADS")))
  prefix = "/lb/" .. os.getenv("BOARD_PRIVATE") .. "/add/player-" .. id .. "-"
  sent, answered = 0, 0
end

function request()
  local i = sent % share
  sent = sent + 1
  return wrk.format("GET", prefix .. i .. "/" .. ((id * share + i) * 7 % 100000))
end

function response()
  answered = answered + 1
  if answered >= share then
    wrk.thread:stop()
  end
end
